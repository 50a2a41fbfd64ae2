namespace Pebblonia.Tests.Game;

/// <summary>A screen nobody touches must not ask the window to draw again: a still screen should cost nothing.</summary>
[Collection(PlacedFlagsCollection.name)]
public class StillScreenTests
{
    [Theory]
    [InlineData("main", null, true)]
    [InlineData("parents", null, true)]
    // A level holds no banner of its own; reached from the menu, it has none: the menu's went with the menu.
    [InlineData("main", "Level1", false)]
    [InlineData("main", "Count", false)]
    public void once_settled_a_screen_stays_still_with_its_own_banner_or_after_the_menus_has_gone(string scene, string? then, bool banner)
    {
        var host = Harness.shippedWithDeployment();
        Assert.True(host.start(scene));
        if (then is not null)
        {
            host.seconds(1);
            host.engine.changeScene(then);
        }
        host.seconds(6);     // the banner has loaded, the checks have decided and the pointing hand has gone
        Assert.Equal(banner, host.engine.sheets.sheets.Any(s => s.name == "banner-ad"));
        int sceneVersion = host.scene.visualVersion, sheetVersion = host.engine.sheets.layer.visualVersion;
        host.recordRedraws();
        host.seconds(2);
        Assert.All(host.redraws, r => Assert.Equal(RedrawKind.Nothing, r.kind));
        Assert.Equal(sceneVersion, host.scene.visualVersion);
        Assert.Equal(sheetVersion, host.engine.sheets.layer.visualVersion);
        Assert.False(host.engine.setup.mainThread.hasPending);
    }
}
