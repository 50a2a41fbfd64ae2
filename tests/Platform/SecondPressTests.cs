using Pebblonia.Tests.Game;

namespace Pebblonia.Tests.Platform;

/// <summary>
/// A second finger that touches while one drags a piece comes to the engine as a press while a press is held: it is
/// no new press and no move, so the held piece is neither dropped nor taken over, and the drag goes on.
/// </summary>
[Collection(PlacedFlagsCollection.name)]
public sealed class SecondPressTests
{
    [Theory]
    [InlineData("pieces", "pieces/p1", "pieces/p2", "targets/t1")]
    [InlineData("match", "shapes/circle", "shapes/star", "outlines/circle")]
    public void a_second_press_while_dragging_changes_nothing(string scene, string held, string other, string target)
    {
        PlacedFlagsCollection.clearAll();
        var host = Harness.fixture(scene);
        host.frames();
        var from = host.at(held);
        host.press(from);
        host.dragTo(from + new Vec2(1, 1));
        var piece = host.node(held);
        var (heldAt, otherAt, sounds) = (piece.worldPosition, host.node(other).worldPosition, host.soundsPlayed.Count);

        host.pointerDown(host.at(other));   // the second finger, on another piece
        host.frames();
        Assert.Equal(heldAt, piece.worldPosition);
        Assert.Equal(otherAt, host.node(other).worldPosition);
        Assert.Same(piece, host.engine.pressed);
        Assert.Equal(sounds, host.soundsPlayed.Count);

        // The first finger goes on and drops the piece on its place.
        host.dragTo(host.at(target));
        host.release();
        Assert.Equal((Vec2)host.node(target).worldPosition, (Vec2)piece.worldPosition);
        Assert.Equal(otherAt, host.node(other).worldPosition);
        Assert.Null(host.engine.pressed);
    }
}
