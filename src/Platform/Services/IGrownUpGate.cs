namespace Pebblonia.Platform;

/// <summary>What stands between the child and anything that leaves the game; the game registers one at start-up.</summary>
public interface IGrownUpGate
{
    /// <summary>
    /// Runs <paramref name="passed"/> once a grown-up has answered; nothing happens when the answer is refused. False
    /// when the question could not be put (its sheet's layout is damaged): nothing is shown and nothing holds the focus.
    /// </summary>
    bool ask(Action passed);
}

/// <summary>Tells the grown-up that the system could not open a link they let out; the game registers one at start-up.</summary>
public interface ILinkTrouble
{
    /// <summary>Called on the main thread with the link as it was handed to the system.</summary>
    void notOpened(string url);
}

/// <summary>A part that keeps strips of the window along its top and bottom edges for itself (a banner).</summary>
public interface IWindowStrips
{
    /// <summary>The window pixels kept along the top and the bottom edge, for a window this high.</summary>
    (int top, int bottom) strips(int windowHeight);
}
