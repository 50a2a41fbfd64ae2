namespace Pebblonia.Desktop;

/// <summary>How a frame's changed rectangles reach the window, chosen once when the window has opened.</summary>
enum PresentPath
{
    /// <summary>On X with Mesa: the back buffer is never swapped and only the changed rectangles are copied out.</summary>
    SubBufferCopies,
    /// <summary>The swap copies the back buffer and keeps it: the changes are drawn into it and it is swapped.</summary>
    CopySwaps,
    /// <summary>The frame is kept in a texture and shown whole with a blit and a swap, which leaves the back buffer undefined.</summary>
    WholeSwaps,
}

static class PresentPaths
{
    /// <summary>
    /// The cheapest path the window offers: a sub-buffer copy where there is one, else a swap that keeps the back
    /// buffer, else a whole frame every time. <paramref name="forcedWhole"/> (PEBBLONIA_FULL_SWAP=1) is for comparison.
    /// </summary>
    public static PresentPath choose(bool subBufferCopy, bool copySwap, bool forcedWhole) =>
        forcedWhole ? PresentPath.WholeSwaps
        : subBufferCopy ? PresentPath.SubBufferCopies
        : copySwap ? PresentPath.CopySwaps
        : PresentPath.WholeSwaps;

    public static bool forcedWhole => Environment.GetEnvironmentVariable("PEBBLONIA_FULL_SWAP") == "1";

    /// <summary>The log's sentence for the path taken; the frame log names it the same way.</summary>
    public static string describe(PresentPath path) => path switch
    {
        PresentPath.SubBufferCopies => "sub-buffer copies",
        PresentPath.CopySwaps => "copy swaps of the kept back buffer",
        _ => "whole swaps",
    };
}
