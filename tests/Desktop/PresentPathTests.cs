using Pebblonia.Desktop;

namespace Pebblonia.Tests.Desktop;

/// <summary>
/// The window shows only what changed wherever it can: a sub-buffer copy before a swap that keeps the back buffer,
/// either before a whole frame; and a whole frame whenever one is asked for, to compare.
/// </summary>
public sealed class PresentPathTests
{
    [Theory]
    [InlineData(true, false, false, nameof(PresentPath.SubBufferCopies))]
    [InlineData(true, true, false, nameof(PresentPath.SubBufferCopies))]
    [InlineData(false, true, false, nameof(PresentPath.CopySwaps))]
    [InlineData(false, false, false, nameof(PresentPath.WholeSwaps))]
    [InlineData(true, true, true, nameof(PresentPath.WholeSwaps))]
    [InlineData(false, true, true, nameof(PresentPath.WholeSwaps))]
    public void the_cheapest_path_the_window_offers_is_taken(bool subBufferCopy, bool copySwap, bool forcedWhole, string expected) =>
        Assert.Equal(expected, PresentPaths.choose(subBufferCopy, copySwap, forcedWhole).ToString());
}
