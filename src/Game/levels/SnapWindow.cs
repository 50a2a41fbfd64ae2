namespace Pebblonia.Game;

/// <summary>The drop test of a drag piece: a square of side 1.0 around the target, edges included.</summary>
public static class SnapWindow
{
    /// <summary>Both bounds are inclusive: a drop exactly 0.5 away on each axis still snaps.</summary>
    public const float Tolerance = 0.5f;

    /// <summary>
    /// Whether a piece at <paramref name="piece"/> lies on the target: x is tested first, then y, each within the
    /// tolerance. A NaN difference is never within, so it fails.
    /// </summary>
    public static bool holds(Vec3 piece, Vec3 target) =>
        MathF.Abs(piece.x - target.x) <= Tolerance && MathF.Abs(piece.y - target.y) <= Tolerance;
}
