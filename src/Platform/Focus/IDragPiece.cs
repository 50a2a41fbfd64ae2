namespace Pebblonia.Platform;

/// <summary>
/// A script whose node the child picks up and lets go on a place (a level's picture, a matching game's shape). The
/// engine needs no more than this to let keys, a gamepad or a switch carry it: the places it offers are those of the
/// scene's pieces still to place, and the drop is the piece's own release, run where a finger would let go.
/// </summary>
public interface IDragPiece
{
    /// <summary>Where the piece belongs; only its world position is used.</summary>
    SceneNode dropPlace { get; }

    /// <summary>On its place for good: such a piece offers no place, and comes after the others as the first focus.</summary>
    bool placed { get; }
}
