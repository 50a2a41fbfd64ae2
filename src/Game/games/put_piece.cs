namespace Pebblonia.Game;

/// <summary>
/// The piece of "Where is it?": it follows the finger while held and tells the game where it was let go. Keys, a
/// gamepad or a switch carry it too: its place is the one the phrase asks for, and the thing's other places are
/// offered beside it (<see cref="put_place"/>), so a child by keys chooses among them as a finger does.
/// </summary>
public sealed class put_piece : NodeScript, IDragPiece
{
    put_where? found;
    bool moving;
    Vec2 grab;

    // Found when first asked: the engine asks a piece whether it is placed before a hidden thing's scripts begin.
    put_where game => found ??= findNode("game")!.firstAttached<put_where>()!;

    SceneNode IDragPiece.dropPlace => game.rightPlace ?? node;

    /// <summary>Never for good: it goes home for the next phrase, so the keys' focus stays on it, or comes to the next
    /// thing's piece. While no phrase waits it is not picked up, and its places are not offered.</summary>
    bool IDragPiece.placed => false;

    public override void onPress()
    {
        if (!pointerWentDown || !game.waiting) return;
        var p = (Vec2)screenToWorld(pointerScreenPosition);
        grab = p - (Vec2)node.worldPosition;
        moving = true;
        liftWhileHeld();
    }

    public override void onFrame()
    {
        if (!moving) return;
        var p = (Vec2)screenToWorld(pointerScreenPosition) - grab;
        node.worldPosition = new Vec3(p.x, p.y, node.worldPosition.z);
    }

    public override void onRelease()
    {
        if (!moving) return;
        moving = false;
        game.dropped(node, (Vec2)node.worldPosition);
    }
}
