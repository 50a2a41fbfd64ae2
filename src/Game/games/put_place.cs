namespace Pebblonia.Game;

/// <summary>A place of "Where is it?", offered to a piece the keys carry while a phrase waits for it.</summary>
public sealed class put_place : NodeScript, IDragPiece
{
    put_where? found;

    put_where game => found ??= findNode("game")!.firstAttached<put_where>()!;

    SceneNode IDragPiece.dropPlace => node;

    bool IDragPiece.placed => !game.waiting;
}
