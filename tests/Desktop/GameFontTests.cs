using Pebblonia.Desktop;

namespace Pebblonia.Tests.Desktop;

public sealed class GameFontTests
{
    /// <summary>From the smallest window's smallest words to a 4K screen's letter cards, in tenths of a pixel.</summary>
    [Fact]
    public void text_is_drawn_from_a_raster_at_least_its_size_or_from_the_distance_field()
    {
        int[] sizes = GameFont.rasterSizes;
        for (float drawn = 1f; drawn <= 700f; drawn += 0.1f)
        {
            int i = GameFont.pick(drawn);
            if (i < 0) { Assert.True(drawn > sizes[^1], $"{drawn} px goes to the distance field while a raster fits it"); continue; }
            Assert.True(sizes[i] >= drawn, $"{drawn} px is magnified from the {sizes[i]} px raster");
            // Shrinking a raster by much more than a step thins its strokes; only text below the smallest raster shrinks further.
            if (i > 0) Assert.True(sizes[i] <= drawn * 1.45f, $"{drawn} px is shrunk from the {sizes[i]} px raster");
        }
    }
}
