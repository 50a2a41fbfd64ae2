using Pebblonia.Desktop;

namespace Pebblonia.Tests.Desktop;

/// <summary>
/// The window shows only what changed wherever it can: a sub-buffer copy before a swap that keeps the back buffer,
/// either before a whole frame; and a whole frame whenever one is asked for, to compare.
/// </summary>
public sealed class PresentPathTests
{
    [Theory]
    [InlineData(true, false, false, PresentPath.SubBufferCopies)]
    [InlineData(true, true, false, PresentPath.SubBufferCopies)]
    [InlineData(false, true, false, PresentPath.CopySwaps)]
    [InlineData(false, false, false, PresentPath.WholeSwaps)]
    [InlineData(true, true, true, PresentPath.WholeSwaps)]
    [InlineData(false, true, true, PresentPath.WholeSwaps)]
    public void the_cheapest_path_the_window_offers_is_taken(bool subBufferCopy, bool copySwap, bool forcedWhole, PresentPath expected) =>
        Assert.Equal(expected, PresentPaths.choose(subBufferCopy, copySwap, forcedWhole));
}
