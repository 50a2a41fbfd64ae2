/*
 * Presses the game's share button and outside links on a headless host and checks what reaches its
 * backend and its Android journal. Each test builds a host of its own and moves time on by hand
 * with frames and seconds. A link waits behind the GrownUpCheck sheet; a share goes through the
 * same check and then the ShareSheet, while share_app stays processing until it sees the focus
 * return. In the authoring preview no sheet comes up for a share, so the tests report the focus
 * themselves.
 */
namespace Pebblonia.Tests.Services;

public class ShareAndLinksTests
{
    /// <summary>
    /// The four addresses differ, so a wrong one shows which setting a button took by mistake.
    /// "links/app_rate" and "links/update_app" share the store page.
    /// </summary>
    static readonly Deployment Links = DeploymentSettings.offline.with(
        ("appStorePageUrl", "https://store.example/app"), ("developerPageUrl", "https://store.example/dev"),
        ("makerSiteUrl", "https://maker.example/"), ("contactMailUrl", "mailto:hello@maker.example"));

    /// <summary>
    /// The preview flag is set before the frames run here, so a test gets a scene that has already
    /// been stepped in the right mode.
    /// </summary>
    static HeadlessHost game(bool preview = false)
    {
        var host = Harness.fixture(s => s with { deployment = Links }, "share");
        host.backend.inAuthoringPreview = preview;
        host.frames();
        return host;
    }

    /// <summary>
    /// The script is looked up from "page", while the tests press the node "share".
    /// </summary>
    static share_app sharer(HeadlessHost host) => host.node("page").firstAttached<share_app>()!;

    [Theory]
    [InlineData("links/playstore", "https://store.example/dev")]
    [InlineData("links/blog", "https://maker.example/")]
    [InlineData("links/app_rate", "https://store.example/app")]
    [InlineData("links/email", "mailto:hello@maker.example")]
    [InlineData("links/update_app", "https://store.example/app")]
    public void each_link_opens_only_after_a_grown_up_answers(string button, string link)
    {
        var host = game();
        host.clickNode(button);
        // Looked at before the answer, to show that the click alone brings up the check and opens
        // nothing.
        Assert.Empty(host.backend.linksOpened);
        Assert.NotNull(host.engine.sheets.find<GrownUpCheck>());
        host.answerGrownUpCheck();
        Assert.Equal([link], host.backend.linksOpened);
        Assert.Null(host.engine.sheets.find<GrownUpCheck>());
    }

    [Fact]
    public void enter_answers_the_check_like_ok()
    {
        var host = game();
        host.clickNode("links/blog");
        // The invariant culture keeps the typed digits the same on a machine with other number
        // settings.
        host.type(host.engine.sheets.find<GrownUpCheck>()!.answer.ToString(System.Globalization.CultureInfo.InvariantCulture));
        host.pressEnter();
        Assert.Equal(["https://maker.example/"], host.backend.linksOpened);
    }

    [Fact]
    public void a_wrong_answer_keeps_the_child_in_the_game_and_three_close_the_check()
    {
        var host = game();
        host.clickNode("links/blog");
        host.answerGrownUpCheck(right: false);
        Assert.NotNull(host.engine.sheets.find<GrownUpCheck>());
        // The second and third wrong answers; the first left the check open, and the third closes
        // it without opening the link.
        host.answerGrownUpCheck(right: false);
        host.answerGrownUpCheck(right: false);
        Assert.Null(host.engine.sheets.find<GrownUpCheck>());
        Assert.Empty(host.backend.linksOpened);
    }

    [Fact]
    public void while_the_check_is_up_the_scene_under_it_gets_no_clicks()
    {
        var host = game();
        host.clickNode("links/blog");
        host.clickNode("links/app_rate");   // lies under the check's backdrop
        host.answerGrownUpCheck();
        // A single link shows that the covered button neither opened its page nor left a check of
        // its own waiting.
        Assert.Equal(["https://maker.example/"], host.backend.linksOpened);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("")]
    public void a_link_of_another_kind_is_refused_with_one_line_and_no_check(string link)
    {
        var host = game();
        // Calls the engine directly, because the buttons only carry the addresses set in Links.
        host.engine.openLink(link);
        host.frames();
        Assert.Null(host.engine.sheets.find<GrownUpCheck>());
        Assert.Empty(host.backend.linksOpened);
        Assert.Single(host.logLines, "A link that is not a web or mail address was not opened.");
    }

    [Fact]
    public void sharing_sends_the_intent_shows_the_sheet_and_ends_when_the_focus_returns()
    {
        var host = game();
        var share = sharer(host);
        host.clickNode("share");
        Assert.True(share.isProcessing);
        // The journal is compared whole and in order, straight after the click, so the intent goes
        // out before the check is answered. Reordering the Android calls in the share script
        // breaks this list.
        Assert.Equal(
        [
            "class android.content.Intent", "new android.content.Intent(0)",
            "field android.content.Intent.ACTION_SEND", "call setAction", "call setType",
            "field android.content.Intent.EXTRA_SUBJECT", "call putExtra", "field android.content.Intent.EXTRA_TEXT", "call putExtra",
            "activity", "static createChooser", "call startActivity",
        ], host.engine.android.journal);

        // The check holds the focus, as the system's sheet would.
        host.frames();
        Assert.False(share.isFocus);
        host.answerGrownUpCheck();
        var sheet = host.engine.sheets.find<ShareSheet>()!;
        Assert.Equal("Share Pebblonia English Learning App", host.labelAt("share-sheet/panel/title"));
        host.assertWithinCardLine("share-sheet/panel");

        host.seconds(Engine.PressQuietTime);   // after the check goes, presses wait a moment
        host.clickNode("share");             // under the sheet: nothing
        host.clickSheet("share-sheet/panel/clipboard");
        // The text is on the clipboard at once, and the button says so while the sheet stays a moment.
        Assert.Equal("Pebblonia English Quernix\n" + share.shareText, host.backend.clipboard);
        var copy = host.sheetNode("share-sheet/panel/clipboard").firstAttached<PushButton>()!;
        Assert.Equal(ShareSheet.CopiedText, copy.text);
        // Stops 0.1 seconds short of the closing time; the 0.2 seconds below then pass it by 0.1,
        // so the sheet must close between the two looks.
        host.seconds(ShareSheet.CopiedSeconds - 0.1);
        Assert.True(sheet.isOpen);
        Assert.False(share.isFocus);
        host.seconds(0.2);
        Assert.False(sheet.isOpen);
        // The focus and the waiting task get two frames to follow the closing of the sheet.
        host.frames(2);
        Assert.True(share.isFocus);
        Assert.False(share.isProcessing);
        Assert.Equal("Pebblonia English Quernix\n" + share.shareText, host.backend.clipboard);
        Assert.False(sheet.isOpen);
    }

    [Fact]
    public void the_share_text_is_exact_and_ends_with_the_store_page()
    {
        var host = game();
        // Spaces before the line breaks and the one before "!" belong to the expected text. The
        // last line is the appStorePageUrl from Links.
        Assert.Equal(
            "Wow! The whole textbook is converted into an App. \n*Pebblonia English Quernix* App is Based on textbook and covers the entire syllabus. \n"
            + "No worries when schools are closed, your kids can now learn their syllabus in fun and interactive way ! \n \nDownload now for free. \n \n"
            + "https://store.example/app", sharer(host).shareText);
    }

    [Fact]
    public void the_mail_target_opens_a_mail_link_with_the_subject_and_text()
    {
        var host = game();
        host.clickNode("share");
        host.answerGrownUpCheck();
        host.seconds(Engine.PressQuietTime);
        host.clickSheet("share-sheet/panel/email");
        var link = Assert.Single(host.backend.linksOpened);
        // The link names no recipient, and everything after "subject=" and "body=" is
        // percent-encoded: "Wow! The" becomes "Wow%21%20The", and the store page ends as
        // "https%3A%2F%2Fstore.example%2Fapp".
        Assert.StartsWith("mailto:?subject=Pebblonia%20English%20Quernix&body=Wow%21%20The%20whole", link);
        Assert.EndsWith(Uri.EscapeDataString("https://store.example/app"), link);
    }

    [Fact]
    public void a_second_click_while_sharing_starts_nothing()
    {
        var host = game();
        host.clickNode("share");
        int calls = host.engine.android.journal.Count;
        // Closed directly and with no frames run, so the first share is still processing when the
        // second click comes. An unchanged journal and one running task show that the click was
        // ignored.
        host.engine.sheets.find<GrownUpCheck>()!.close();
        host.clickNode("share");     // the check is gone, but the share has not seen the focus return yet
        Assert.Equal(calls, host.engine.android.journal.Count);
        Assert.Equal(1, host.engine.runningTasks);
    }

    [Fact]
    public void in_the_authoring_preview_no_intent_is_sent_and_the_task_still_waits_for_the_focus()
    {
        var host = game(preview: true);
        var share = sharer(host);
        host.clickNode("share");
        Assert.Empty(host.engine.android.journal);
        Assert.Null(host.engine.sheets.find<GrownUpCheck>());
        host.frames(30);
        Assert.True(share.isProcessing);     // no focus report has come since the script began
        // With no sheet to take the focus and give it back, the test reports both changes itself,
        // and the second one ends the share.
        host.focus(false);
        host.focus(true);
        Assert.False(share.isProcessing);
    }

    [Fact]
    public void focus_still_true_at_the_first_check_ends_the_share_at_once()
    {
        var host = game(preview: true);
        var share = sharer(host);
        // The focus is already reported before the click, so the task finds it at its first look
        // and has nothing to wait for.
        host.focus(true);
        Assert.True(share.isFocus);
        host.clickNode("share");
        host.frames();
        Assert.False(share.isProcessing);
    }

    [Fact]
    public void cancelling_the_check_ends_the_share_like_a_finished_one()
    {
        var host = game();
        var share = sharer(host);
        host.clickNode("share");
        host.frames();
        // Cancelling gives the focus back just as a finished share does, so the task ends by the
        // same wait, but the ShareSheet must not have come up.
        host.clickSheet("grown-up-check/panel/cancel");
        host.frames(2);
        Assert.False(share.isProcessing);
        Assert.Null(host.engine.sheets.find<ShareSheet>());
    }

    [Fact]
    public void a_grown_up_check_that_cannot_be_shown_leaves_share_working()
    {
        var assets = Directory.CreateTempSubdirectory("pebblonia-sheets-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(assets, "sheets"));
            // The file exists but cannot be parsed, which makes showing the check fail rather than
            // the start of the game.
            File.WriteAllText(Path.Combine(assets, "sheets", "grown-up-check.json"), "not json");
            // Built without game(), because this host needs its own assets folder.
            var host = Harness.fixture(s => s with { assetsRoot = assets, deployment = Links }, "share");
            host.frames();
            var share = sharer(host);
            host.clickNode("share");
            host.frames();
            Assert.False(share.isProcessing);
            Assert.Equal(0, host.engine.runningTasks);
            int calls = host.engine.android.journal.Count;
            host.clickNode("share");     // a second press tries again
            // The second press makes the same calls again, so the count doubles exactly. Had the
            // failed check left isProcessing set, the press would have been ignored and the count
            // would have stayed the same.
            Assert.Equal(2 * calls, host.engine.android.journal.Count);
            Assert.Equal(2, host.logLines.Count(l => l.StartsWith("The sheet 'grown-up-check' could not be shown", StringComparison.Ordinal)));
        }
        finally
        {
            // Runs even when an assertion above fails, so no temporary folder is left behind.
            Directory.Delete(assets, recursive: true);
        }
    }
}

/// <summary>Reads the text of a label on the sheet layer.</summary>
static class TextLabelOf
{
    /// <summary>
    /// The "!" only quiets the compiler: a node without a TextLabel makes this throw, which fails
    /// the test that asked.
    /// </summary>
    public static string labelAt(this HeadlessHost host, string path) => host.sheetNode(path).firstAttached<TextLabel>()!.text;
}
