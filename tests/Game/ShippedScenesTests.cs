namespace Pebblonia.Tests.Game;

[Collection(PlacedFlagsCollection.name)]
public sealed class ShippedScenesTests
{
    public ShippedScenesTests() => PlacedFlagsCollection.clearAll();

    public static TheoryData<string> SceneNames => new(SceneList.Load(Path.Combine(Repo.assets, "scenes", "scenes.json")).names);

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void every_shipped_scene_loads_and_runs_a_second_cleanly(string name)
    {
        var host = Harness.shipped(name);
        host.seconds(1);
        Assert.Equal(name, host.scene.name);
        Assert.DoesNotContain(host.logLines, l => l.Contains("threw") || l.Contains("could not"));
    }

    [Fact]
    public void level1_is_won_by_dragging_each_picture_onto_its_word()
    {
        var host = Harness.shipped("Level1");
        host.frames();
        Assert.False(host.node("winPanel").activeSelf);
        string[] words = ["apple", "banana", "cat", "dog", "fish"];

        // One wrong drop first: the cat onto the apple's card goes home.
        var catHome = host.node("pieces/cat").worldPosition;
        host.drag(host.at("pieces/cat"), host.at("targets/apple/slot"));
        Assert.Equal(catHome, host.node("pieces/cat").worldPosition);

        foreach (var w in words)
        {
            Assert.False(host.node("winPanel").activeSelf);
            host.drag(host.at($"pieces/{w}"), host.at($"targets/{w}/slot") + new Vec2(0.3f, -0.2f));
            Assert.Equal(host.node($"targets/{w}/slot").worldPosition, host.node($"pieces/{w}").worldPosition);
        }
        Assert.True(host.node("winPanel").activeSelf);
        host.frames();   // the panel's cheer and confetti start as it begins, on the next frame
        Assert.Equal(words.Select(w => $"sounds/{w}.wav").Append("sounds/well_done.wav"), host.clips());
        Assert.Equal(6, host.burstsPlayed.Count);   // a star burst per piece and the panel's confetti

        host.clickNode("winPanel/next");
        Assert.Equal(host.engine.scenes.indexOf("Level1") + 1, host.engine.currentSceneIndex);

        // Back on the finished level, its panel is up from the first frame, and its menu button leads home.
        host.engine.changeScene("Level1");
        host.seconds(Engine.PressQuietTime + host.step);
        host.clickNode("winPanel/menu");
        Assert.Equal("main", host.scene.name);
    }

    [Fact]
    public void the_panel_shields_the_pieces_under_it()
    {
        var host = Harness.shipped("Level1");
        host.frames();
        foreach (var w in new[] { "apple", "banana", "cat", "dog", "fish" })
            host.drag(host.at($"pieces/{w}"), host.at($"targets/{w}/slot"));
        host.frames();
        int sounds = host.soundsPlayed.Count;
        host.click(host.at("pieces/cat"));   // the cat sits under the open panel now
        Assert.Equal(sounds, host.soundsPlayed.Count);
    }
}
