using System.Text.Json;
using Pebblonia.Tests.Desktop;

namespace Pebblonia.Tests.Text;

/// <summary>
/// The scene generator sizes words to their cards with what the built game's --dump-font prints, and the tests measure
/// the shipped labels with the font's reader: every letter the game draws must reach the generator with the reader's
/// own figures, whatever JSON makes of quotes, marks and accented letters.
/// </summary>
public sealed class FontDumpTests
{
    [Fact]
    public void the_dump_gives_every_drawn_letter_the_advance_and_box_the_tests_measure_with()
    {
        var run = GameProcess.run("--dump-font", "--assets", Repo.assets);
        Assert.Equal(0, run.exitCode);
        using var dump = JsonDocument.Parse(run.output);
        var root = dump.RootElement;
        var font = DrawnText.font;
        Assert.Equal((font.unitsPerEm, font.ascent, font.descent),
            (root.GetProperty("unitsPerEm").GetInt32(), root.GetProperty("ascent").GetInt32(), root.GetProperty("descent").GetInt32()));
        var letters = root.GetProperty("letters");
        Assert.Equal(FontLetters.codepoints().Length, letters.EnumerateObject().Count());
        foreach (int c in FontLetters.codepoints())
        {
            char letter = (char)c;
            Assert.True(letters.TryGetProperty(letter.ToString(), out var figures), $"U+{c:X4} is not in the dump");
            Assert.Equal(expected(font.advanceOf(letter), font.boxOf(letter)), figures.EnumerateArray().Select(f => f.GetInt32()).ToArray());
        }
        Assert.Equal(expected(font.missing.advance, font.missing.box), root.GetProperty("missing").EnumerateArray().Select(f => f.GetInt32()).ToArray());
        // A space moves the pen and leaves no ink, so it widens no word's box.
        Assert.Single(letters.GetProperty(" ").EnumerateArray());
    }

    static int[] expected(int advance, (short xMin, short yMin, short xMax, short yMax)? box) =>
        box is { } b ? [advance, b.xMin, b.yMin, b.xMax, b.yMax] : [advance];
}
