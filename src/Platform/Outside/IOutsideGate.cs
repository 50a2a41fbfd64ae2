namespace Pebblonia.Platform;

/// <summary>What stands between the player and anything that leaves the game (a link, the share sheet); the game registers one at start-up.</summary>
public interface IOutsideGate
{
    /// <summary>
    /// Runs <paramref name="passed"/> once the check has passed; nothing happens when the answer is refused. False
    /// when the question could not be put (its sheet's layout is damaged): nothing is shown and nothing holds the focus.
    /// </summary>
    bool ask(Action passed);
}
