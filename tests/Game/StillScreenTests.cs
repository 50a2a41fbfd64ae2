namespace Pebblonia.Tests.Game;

/// <summary>A screen nobody touches must not ask the window to draw again: a still screen should cost nothing.</summary>
[Collection(PlacedFlagsCollection.name)]
public class StillScreenTests
{
    [Theory]
    [InlineData("main")]
    [InlineData("parents")]
    // A level holds no banner of its own; reached from the menu, it keeps the menu's.
    [InlineData("main", "Level1")]
    [InlineData("main", "Count")]
    public void once_settled_a_screen_with_its_banner_stays_still(string scene, string? then = null)
    {
        var host = Harness.shippedWithDeployment();
        Assert.True(host.start(scene));
        if (then is not null)
        {
            host.seconds(1);
            host.engine.changeScene(then);
        }
        host.seconds(6);     // the banner has loaded, the checks have decided and the pointing hand has gone
        Assert.Contains(host.engine.sheets.sheets, s => s.name == "banner-ad");
        int sceneVersion = host.scene.visualVersion, sheetVersion = host.engine.sheets.layer.visualVersion;
        host.recordRedraws();
        host.seconds(2);
        Assert.All(host.redraws, r => Assert.Equal(RedrawKind.Nothing, r.kind));
        Assert.Equal(sceneVersion, host.scene.visualVersion);
        Assert.Equal(sheetVersion, host.engine.sheets.layer.visualVersion);
        Assert.False(host.engine.setup.mainThread.hasPending);
    }
}
