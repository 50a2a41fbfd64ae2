namespace Pebblonia.Tests.Text;

public sealed class ContrastTests
{
    [Theory]
    [InlineData("#FFFFFF", "#000000", 21.0)]
    [InlineData("#777777", "#FFFFFF", 4.48)]   // the well-known grey that just misses 4.5 : 1 on white
    [InlineData("#767676", "#FFFFFF", 4.54)]   // and the one that just makes it
    [InlineData("#FF9800", "#FFFFFF", 2.16)]
    [InlineData("#2B3044", "#2B3044", 1.0)]
    public void contrast_is_the_guidelines_ratio_of_relative_luminances(string a, string b, double expected)
    {
        Assert.True(Rgba.tryParse(a, out var x));
        Assert.True(Rgba.tryParse(b, out var y));
        Assert.Equal(expected, Contrast.ratio(x, y), 2);
        Assert.Equal(Contrast.ratio(x, y), Contrast.ratio(y, x));
    }

    [Theory]
    [InlineData("#FF9800", false)]   // orange and amber faces take dark text
    [InlineData("#FFB300", false)]
    [InlineData("#1565C0", true)]    // deep faces take white
    [InlineData("#2E7D32", true)]
    public void a_button_writes_in_white_or_dark_ink_whichever_stands_out_more(string face, bool white)
    {
        Assert.True(Rgba.tryParse(face, out var colour));
        var button = new PushButton(new Vec2(2, 1), "Go", 0.5f, colour);
        Assert.Equal(white ? Rgba.white : Rgba.ink, button.textColour);
    }
}
