namespace Pebblonia.Tests.Services;

public class OpenerTests
{
    [Theory]
    [InlineData("https://maker.example/a page?x=1&y=2")]
    [InlineData("https://maker.example/;rm -rf ~;$(reboot)`id`")]
    [InlineData("mailto:?subject=Hi%20there&body=a%0Ab")]
    public void a_link_reaches_the_opener_as_one_argument_and_no_shell_sees_it(string link)
    {
        var start = Pebblonia.Services.Opener.forLink(link);
        if (OperatingSystem.IsWindows())
        {
            Assert.Equal(link, start.FileName);
            return;
        }
        Assert.False(start.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        Assert.Equal([link], start.ArgumentList);
        Assert.Equal("", start.Arguments);
    }
}
