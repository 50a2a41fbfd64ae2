namespace Pebblonia.Game;

/// <summary>
/// What this run's grown-up checks have shown so far: the last number asked, so that no two questions in a row are
/// alike, and how many checks in a row were failed. From the third failure in a row the next check is refused for a
/// while, twice as long after each further failure, so guessing through a link out takes hours instead of seconds.
/// </summary>
public sealed class GrownUpGuard
{
    public const int FailuresBeforePause = 3;
    public const double FirstPauseSeconds = 30;

    int failuresInARow;
    double pausedUntil = double.NegativeInfinity;

    /// <summary>The number the last question asked for, or 0 before the first.</summary>
    internal int lastAsked { get; set; }

    public bool paused(double now) => now < pausedUntil;

    /// <summary>Whole seconds until checks are asked again, rounded up.</summary>
    public int secondsLeft(double now) => paused(now) ? (int)Math.Ceiling(pausedUntil - now - Engine.TimeEpsilon) : 0;

    internal void passed() => failuresInARow = 0;

    internal void failed(double now)
    {
        if (++failuresInARow < FailuresBeforePause) return;
        pausedUntil = now + FirstPauseSeconds * Math.Pow(2, failuresInARow - FailuresBeforePause);
    }
}
