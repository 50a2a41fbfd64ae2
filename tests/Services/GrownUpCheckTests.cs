namespace Pebblonia.Tests.Services;

/// <summary>The grown-up check before a link leaves the game: unguessable questions, and a rest after failed checks.</summary>
public sealed class GrownUpCheckTests
{
    static HeadlessHost game()
    {
        var host = Harness.fixture(s => s with { deployment = DeploymentSettings.offline.with(("makerSiteUrl", "https://maker.example/")) }, "share");
        host.frames();
        return host;
    }

    static GrownUpCheck? check(HeadlessHost host) => host.engine.sheets.find<GrownUpCheck>();

    static string label(HeadlessHost host, string path) => host.sheetNode(path).firstAttached<TextLabel>()!.text;

    /// <summary>Asks for the link; returns the check that opened, or null when checks are resting.</summary>
    static GrownUpCheck? ask(HeadlessHost host)
    {
        host.seconds(Engine.PressQuietTime);   // a check or rest that just went holds presses a moment
        host.clickNode("links/blog");
        return check(host);
    }

    /// <summary>One failed check: three wrong answers.</summary>
    static void fail(HeadlessHost host)
    {
        Assert.NotNull(ask(host));
        for (int i = 0; i < 3; i++) host.answerGrownUpCheck(right: false);
        Assert.Null(check(host));
    }

    [Fact]
    public void every_launch_and_every_showing_asks_a_fresh_question()
    {
        // The first question of twenty launches: a fixed sequence would ask the same one every time.
        var firsts = Enumerable.Range(0, 20).Select(_ => ask(game())!.answer).ToList();
        Assert.True(firsts.Distinct().Count() > 3, string.Join(", ", firsts));

        var host = game();
        var asked = new List<int>();
        for (int i = 0; i < 30; i++)
        {
            var c = ask(host)!;
            asked.Add(c.answer);
            Assert.Equal(c.words, label(host, "grown-up-check/panel/words"));
            host.clickSheet("grown-up-check/panel/cancel");
        }
        Assert.All(asked, n => Assert.True(n is >= 21 and <= 99 && n % 10 != 0, $"{n}"));
        Assert.All(asked.Zip(asked.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
    }

    [Fact]
    public void a_wrong_answer_brings_a_new_question_and_only_that_one_passes()
    {
        var host = game();
        var c = ask(host)!;
        int first = c.answer;
        host.answerGrownUpCheck(right: false);
        Assert.NotEqual(first, c.answer);
        Assert.Equal(c.words, label(host, "grown-up-check/panel/words"));
        host.type(first.ToString(System.Globalization.CultureInfo.InvariantCulture));   // the old answer is wrong now
        host.clickSheet("grown-up-check/panel/ok");
        Assert.Empty(host.backend.linksOpened);
        host.answerGrownUpCheck();
        Assert.Equal(["https://maker.example/"], host.backend.linksOpened);
    }

    [Fact]
    public void after_three_failed_checks_in_a_row_checks_rest_30_s_then_twice_as_long_after_each_further_failure()
    {
        var host = game();
        for (int i = 0; i < 3; i++) fail(host);
        foreach (double rest in new[] { 30.0, 60.0, 120.0 })
        {
            double from = host.clock;
            Assert.Null(ask(host));
            Assert.Equal($"A grown-up can try again in {(rest <= 90 ? $"{rest} seconds" : $"{rest / 60} minutes")}.",
                label(host, "grown-up-pause/panel/wait"));
            host.clickSheet("grown-up-pause/panel/ok");
            Assert.Empty(host.engine.sheets.sheets);
            host.seconds(from + rest - 0.1 - Engine.PressQuietTime - host.clock);   // ask waits the quiet time first
            Assert.Null(ask(host));
            host.clickSheet("grown-up-pause/panel/ok");
            host.seconds(from + rest - host.clock);
            fail(host);
        }
        Assert.Empty(host.backend.linksOpened);
    }

    [Fact]
    public void a_pass_ends_the_run_of_failures_and_not_now_before_any_answer_is_no_failure()
    {
        var host = game();
        fail(host);
        fail(host);
        ask(host);
        host.answerGrownUpCheck();
        Assert.Single(host.backend.linksOpened);
        fail(host);
        fail(host);
        for (int i = 0; i < 3; i++)
        {
            ask(host);
            host.clickSheet("grown-up-check/panel/cancel");
        }
        Assert.NotNull(ask(host));   // two failures since the pass, and three times "Not now": no rest yet
        // "Not now" after a wrong answer is a failed check like any other: the third one in a row.
        host.answerGrownUpCheck(right: false);
        host.clickSheet("grown-up-check/panel/cancel");
        Assert.Null(ask(host));
        Assert.NotNull(host.engine.sheets.find<GrownUpPause>());
    }

    [Theory]
    [InlineData("{ \"nodes\": [ { \"name\": \"panel\", \"picture\": { \"image\": \"pictures/gone.png\", \"size\": [9, 6] } } ] }", "pictures/gone.png")]
    [InlineData("{ \"nodes\": [ { \"name\": \"panel\" } ] }", "panel/words")]
    [InlineData("not json", "is not valid JSON")]
    public void a_damaged_layout_keeps_the_child_in_the_game_and_names_the_fault(string layout, string named)
    {
        // An assets folder of its own: the shipped pictures, and a damaged grown-up check.
        var assets = Directory.CreateTempSubdirectory("pebblonia-sheets-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(assets, "sheets"));
            File.WriteAllText(Path.Combine(assets, "sheets", "grown-up-check.json"), layout);
            var host = Harness.fixture(s => s with { assetsRoot = assets, deployment = DeploymentSettings.offline.with(("makerSiteUrl", "https://maker.example/")) }, "share");
            host.frames();
            host.clickNode("links/blog");
            Assert.Empty(host.engine.sheets.sheets);
            Assert.Empty(host.engine.sheets.layer.root.children);
            Assert.Contains(host.logLines, l => l.StartsWith("The sheet 'grown-up-check' could not be shown: grown-up-check.json", StringComparison.Ordinal) && l.Contains(named));
            // The scene goes on taking presses.
            host.clickNode("links/blog");
            Assert.False(host.engine.sheets.modal);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    [Fact]
    public void the_check_and_the_rest_keep_their_buttons_and_answer_box_inside_the_line_around_their_card()
    {
        var host = game();
        ask(host);
        host.assertWithinCardLine("grown-up-check/panel");
        host.clickSheet("grown-up-check/panel/cancel");
        for (int i = 0; i < 3; i++) fail(host);
        Assert.Null(ask(host));
        host.assertWithinCardLine("grown-up-pause/panel");
    }
}
