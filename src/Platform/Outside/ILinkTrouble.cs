namespace Pebblonia.Platform;

/// <summary>Tells the grown-up that the system could not open a link they let out; the game registers one at start-up.</summary>
public interface ILinkTrouble
{
    /// <summary>Called on the main thread with the link as it was handed to the system.</summary>
    void notOpened(string url);
}
