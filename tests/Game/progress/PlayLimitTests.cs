namespace Pebblonia.Tests.Game.Progress;

/// <summary>
/// The daily play time: set behind the grown-up check, it lets the activity in hand finish, then a calm goodbye
/// covers the game until a grown-up goes on; midnight starts a new day's time, and a clock put back gives none.
/// </summary>
[Collection(PlacedFlagsCollection.name)]
public sealed class PlayLimitTests : IDisposable
{
    readonly RecordFolder folder = new();
    readonly KeyValueStore store = new();

    public void Dispose() => folder.Dispose();

    HeadlessHost game(string scene, WordRecord record, int minutes)
    {
        store.writeInt(PlayLimit.SettingKey, minutes);
        var host = Harness.shipped(scene, s => s.with(record), store);
        host.frames();
        return host;
    }

    /// <summary>Runs frames for a while, the record's clock moving with them; a child moves the mouse now and then, unless <paramref name="alone"/>.</summary>
    static void play(HeadlessHost host, TestClock clock, double seconds, bool alone = false)
    {
        int n = 0;
        for (double left = seconds; left > 1e-9; left -= 5)
        {
            double step = Math.Min(5, left);
            if (!alone) host.pointerMove(new Vec2(n++ % 2 == 0 ? -7.5f : 7.5f, -4.4f));
            clock.now = clock.now.AddSeconds(step);
            host.seconds(step);
        }
    }

    static bool goodbye(HeadlessHost host) => host.engine.sheets.find<Goodbye>() is not null;

    static TestClock at(int day, int hour, int minute) => new(new DateTimeOffset(2027, 1, day, hour, minute, 0, TimeSpan.Zero));

    [Fact]
    public void reached_mid_level_the_level_goes_on_and_the_goodbye_comes_as_it_ends_and_takes_every_press_until_a_grown_up_goes_on()
    {
        var clock = at(4, 16, 0);
        var record = folder.open(clock);
        record.played(9 * 60 + 50);
        var host = game("Level1", record, minutes: 10);
        play(host, clock, 30);
        Assert.True(record.secondsPlayedToday >= 600);
        Assert.False(goodbye(host));   // the level in hand goes on

        host.clickNode("home");
        host.frames();
        Assert.Equal("main", host.scene.name);
        Assert.True(goodbye(host));
        Assert.Contains(host.logLines, l => l.Contains("play time of 10 minutes is over"));
        host.assertWithinCardLine("goodbye/panel");
        int said = host.clips().Count;
        // Nothing under it takes a press, and no key closes it.
        host.clickNode("units/level1");
        host.key(FocusKey.Back);
        host.key(FocusKey.Home);
        Assert.Equal("main", host.scene.name);
        Assert.True(goodbye(host));
        Assert.Empty(host.clips().Skip(said));   // quiet: no sound of its own, and nothing under it speaks
        // Time spent in front of it is no play.
        double before = record.secondsPlayedToday;
        play(host, clock, 60);
        Assert.Equal(before, record.secondsPlayedToday, 3);

        host.clickSheet("goodbye/panel/grownUp");
        host.answerGrownUpCheck(right: false);
        host.clickSheet("grown-up-check/panel/cancel");
        Assert.True(goodbye(host));
        host.seconds(0.5);
        host.clickSheet("goodbye/panel/grownUp");
        host.answerGrownUpCheck();
        Assert.False(goodbye(host));
        // For the rest of the day play goes on.
        play(host, clock, 120);
        host.clickNode("units/level1");
        Assert.False(goodbye(host));
    }

    [Fact]
    public void reached_mid_round_the_listening_round_is_finished_first()
    {
        var clock = at(4, 16, 0);
        var record = folder.open(clock);
        record.played(10 * 60);
        var host = game("Listen1", record, minutes: 10);
        play(host, clock, host.node("game").firstAttached<listen_find>()!.firstWordAfter + 0.1);
        for (int i = 0; i < 10; i++)
        {
            Assert.False(goodbye(host), $"the goodbye came after {i} words");
            var word = host.node("game").firstAttached<listen_find>()!.asking!;
            host.clickNode(word.path);
            play(host, clock, listen_find.NextWordAfter);
        }
        Assert.True(host.node("winPanel").activeSelf);
        host.frames();
        Assert.True(goodbye(host));
    }

    [Fact]
    public void an_activity_that_never_ends_gets_five_more_minutes()
    {
        var clock = at(4, 16, 0);
        var record = folder.open(clock);
        record.played(10 * 60);
        var host = game("slider", record, minutes: 10);
        play(host, clock, PlayTime.MostToFinish - 10);
        Assert.False(goodbye(host));
        play(host, clock, 15);
        Assert.True(goodbye(host));
    }

    [Fact]
    public void a_game_left_alone_counts_five_minutes_more_and_then_no_play()
    {
        var clock = at(4, 16, 0);
        var record = folder.open(clock);
        var host = game("main", record, minutes: 0);
        play(host, clock, 60);
        play(host, clock, 40 * 60, alone: true);
        Assert.InRange(record.secondsPlayedToday, 60 + PlayTime.LeftAloneAfter - 6, 60 + PlayTime.LeftAloneAfter + 6);
        play(host, clock, 60);
        Assert.InRange(record.secondsPlayedToday, 120 + PlayTime.LeftAloneAfter - 6, 120 + PlayTime.LeftAloneAfter + 12);
    }

    [Fact]
    public void across_midnight_each_day_has_its_own_time_and_a_goodbye_shown_before_midnight_stays_after_it()
    {
        // 20 minutes a day from 23:50: ten minutes count for Monday, and Tuesday's twenty only begin at midnight.
        var clock = at(4, 23, 50);
        var record = folder.open(clock);
        var host = game("slider", record, minutes: 20);
        play(host, clock, 15 * 60);
        Assert.False(goodbye(host));
        Assert.InRange(record.secondsPlayedOn(new DateOnly(2027, 1, 4)), 9.5 * 60, 10 * 60);
        play(host, clock, 15 * 60 + PlayTime.MostToFinish);
        Assert.True(goodbye(host));
        // Its twenty minutes, and the five the activity in hand was given.
        Assert.InRange(record.secondsPlayedOn(new DateOnly(2027, 1, 5)), (20 * 60 + PlayTime.MostToFinish) - 6, (20 * 60 + PlayTime.MostToFinish) + 6);

        // Reached at 23:55 on the menu: the goodbye comes at once and is still up long after midnight.
        using var other = new RecordFolder();
        var late = at(11, 23, 45);
        var lateRecord = other.open(late);
        var menu = game("main", lateRecord, minutes: 10);
        play(menu, late, 10 * 60 + 5);
        Assert.True(goodbye(menu));
        play(menu, late, 40 * 60);
        Assert.True(goodbye(menu));
    }

    [Fact]
    public void a_clock_put_back_gives_no_more_time_in_this_run_or_the_next()
    {
        var clock = at(4, 16, 0);
        var record = folder.open(clock);
        var host = game("main", record, minutes: 10);
        play(host, clock, 10 * 60 + 5);
        Assert.True(goodbye(host));
        record.flush();

        // The next start, with the computer's clock a day behind.
        clock.days(-1);
        var next = game("main", folder.open(clock), minutes: 10);
        play(next, clock, 5);
        Assert.True(goodbye(next));
    }

    [Fact]
    public void the_daily_play_time_is_set_on_the_learning_page_behind_the_grown_up_check_and_kept_in_the_settings()
    {
        var host = game("learning", folder.open(at(4, 16, 0)), minutes: 0);
        host.frames(3);
        var limit = host.node("buttons/limit").firstAttached<PushButton>()!;
        Assert.Equal("Daily play time: off", limit.text);
        host.clickNode("buttons/limit");
        host.answerGrownUpCheck(right: false);
        host.clickSheet("grown-up-check/panel/cancel");
        Assert.Equal(0, store.readInt(PlayLimit.SettingKey, 0));
        foreach (int minutes in new[] { 10, 20, 30, 45, 60, 0 })
        {
            host.seconds(0.5);
            host.clickNode("buttons/limit");
            host.answerGrownUpCheck();
            Assert.Equal(minutes, store.readInt(PlayLimit.SettingKey, -1));
            Assert.Equal(PlayLimit.describe(minutes), limit.text);
        }
        // A value the game never offers is read as off.
        store.writeInt(PlayLimit.SettingKey, 7);
        Assert.Equal(0, PlayLimit.minutes(store));
    }
}
