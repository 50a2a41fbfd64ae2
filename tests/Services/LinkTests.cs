namespace Pebblonia.Tests.Services;

/// <summary>What reaches the system when the game opens a link: the checked link in its normal form, or nothing.</summary>
public class LinkTests
{
    static HeadlessHost game()
    {
        var host = Harness.fixture("share");
        host.frames();
        return host;
    }

    [Theory]
    [InlineData("https://Maker.Example/a/../b?x=1#top", "https://maker.example/b?x=1#top")]
    [InlineData("HTTP://maker.example:80/pages/ünï", "http://maker.example/pages/%C3%BCn%C3%AF")]
    [InlineData("https://maker.example/a%20b", "https://maker.example/a%20b")]
    [InlineData("mailto:parents@example.org", "mailto:parents@example.org")]
    [InlineData("MAILTO:parents@example.org?Subject=Hi%20there&body=line%0D%0Anext", "mailto:parents@example.org?subject=Hi%20there&body=line%0D%0Anext")]
    [InlineData("mailto:parents@example.org?body=a+b", "mailto:parents@example.org?body=a%2Bb")]
    public void the_link_handed_on_is_the_parsed_normal_form(string link, string handedOn)
    {
        var host = game();
        host.engine.openLink(link);
        host.answerGrownUpCheck();
        Assert.Equal([handedOn], host.backend.linksOpened);
    }

    [Theory]
    [InlineData("https://maker.example/a page", "space")]
    [InlineData("https://maker.example/\u00A0", "space")]
    [InlineData("https://maker.example/\nx", "control")]
    [InlineData("https://maker.example/\u0000", "control")]
    [InlineData("\u0007https://maker.example/", "control")]
    [InlineData("https://store.example@evil.example/", "user information")]
    [InlineData("https://user:secret@maker.example/", "user information")]
    [InlineData("mailto:?subject=Hi", "mail")]
    [InlineData("mailto:a@example.org,b@example.org", "mail")]
    [InlineData("mailto:Ann%20%3Ca@example.org%3E", "mail")]
    [InlineData("mailto:a@example.org?attach=/etc/passwd", "mail")]
    [InlineData("mailto:a@example.org?subject=Hi&cc=b@example.org", "mail")]
    [InlineData("mailto:a@example.org?subject=Hi&subject=Again", "mail")]
    [InlineData("mailto:a@example.org?subject=Hi%0D%0ABcc:b@example.org", "mail")]
    [InlineData("mailto:a@example.org?body", "mail")]
    [InlineData("file:///etc/passwd", "not a web or mail address")]
    public void a_link_with_spaces_controls_user_information_or_more_than_a_plain_mail_is_refused(string link, string why)
    {
        var host = game();
        host.engine.openLink(link);
        host.frames();
        Assert.Null(host.engine.sheets.find<GrownUpCheck>());
        Assert.Empty(host.backend.linksOpened);
        Assert.Contains(why, Assert.Single(host.logLines, l => l.Contains("was not opened")));
    }
}
