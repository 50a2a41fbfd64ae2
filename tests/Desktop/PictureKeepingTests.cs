using Pebblonia.Desktop;

namespace Pebblonia.Tests.Desktop;

/// <summary>A scene change lets go of the pictures two scenes back, keeping the scene before and the sheets' pictures.</summary>
public sealed class PictureKeepingTests
{
    static HashSet<string> set(params string[] pictures) => new(pictures, StringComparer.Ordinal);

    [Fact]
    public void a_scene_change_lets_go_of_what_neither_this_scene_nor_the_one_before_holds_and_never_a_pinned_picture()
    {
        var keeping = new PictureKeeping();
        keeping.pin("card.png");

        Assert.Empty(keeping.sceneStarts(set("sky.png", "apple.png"), []));
        // Menu to a level: the menu's own pictures stay for the way back.
        Assert.Empty(keeping.sceneStarts(set("sky.png", "dog.png"), ["sky.png", "apple.png", "card.png"]));
        // On to a third scene: what only the first held goes, the shared backdrop and the pinned card stay, and a
        // picture a script showed at run time (held by no scene file) goes as well.
        Assert.Equal(["apple.png", "ball.png"],
            keeping.sceneStarts(set("sky.png", "cat.png"), ["sky.png", "apple.png", "dog.png", "card.png", "ball.png"]));
        // Back to the level before: nothing of it was let go, and now the level two back goes.
        Assert.Equal(["dog.png"], keeping.sceneStarts(set("sky.png"), ["sky.png", "dog.png", "cat.png", "card.png"]));
    }
}
