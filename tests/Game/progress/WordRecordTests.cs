namespace Pebblonia.Tests.Game.Progress;

/// <summary>
/// The record of what a child knows: the box rule, its file beside the settings, what becomes of a damaged or
/// half-written file, and two windows saving into one folder.
/// </summary>
public sealed class WordRecordTests
{
    /// <summary>Answers on given days (from a Monday) and the word's box and stage after the last, and whether it is due the day after.</summary>
    public static TheoryData<string, int, WordStage, bool> Answers => new()
    {
        // day:answer, where + is found at the first try and - is missed
        { "0+", 2, WordStage.learning, true },
        { "0+ 0+ 0+", 2, WordStage.learning, true },        // found again before it is due: it stays
        { "0- 0+", 2, WordStage.learning, true },           // the first box is due at once
        { "0+ 1+ 2+", 3, WordStage.learning, false },       // box 3 waits three days
        { "0+ 1+ 4+", 4, WordStage.known, false },
        { "0+ 1+ 4+ 11+", 4, WordStage.known, false },      // the last box keeps it
        { "0+ 1+ 4+ 11-", 1, WordStage.learning, true },    // a miss sends even a known word back to the first
    };

    [Theory, MemberData(nameof(Answers))]
    public void a_first_try_find_moves_a_due_word_up_a_box_and_a_miss_to_the_first(string answers, int box, WordStage stage, bool dueNextDay)
    {
        var start = TestClock.monday().now;
        var clock = TestClock.monday();
        var record = new WordRecord(clock);
        Assert.Equal(WordStage.notMet, record.stageOf("apple"));
        foreach (var a in answers.Split(' '))
        {
            clock.now = start.AddDays(int.Parse(a[..^1]));
            if (a[^1] == '+') record.foundFirstTry("apple");
            else record.missed("apple");
        }
        var stats = record.statsOf("apple")!;
        Assert.Equal(box, stats.box);
        Assert.Equal(stage, record.stageOf("apple"));
        Assert.Equal(answers.Count(c => c == '+'), stats.firstTry);
        Assert.Equal(answers.Count(c => c == '-'), stats.misses);
        clock.days(1);
        Assert.Equal(dueNextDay, record.isDue("apple"));
    }

    [Fact]
    public void the_file_holds_every_word_and_the_minutes_played_and_a_new_start_reads_it_back()
    {
        using var folder = new RecordFolder();
        var clock = TestClock.monday();
        var record = folder.open(clock);
        record.foundFirstTry("apple");
        record.missed("red");
        record.played(59);
        Assert.Equal(0, folder.open(clock).secondsPlayedOn(record.today));   // under a minute waits
        record.played(2);
        clock.days(1);
        record.played(30);
        record.flush();

        var again = folder.open(clock);
        Assert.Equal((1, 0, 2), (again.statsOf("apple")!.firstTry, again.statsOf("apple")!.misses, again.statsOf("apple")!.box));
        Assert.Equal((0, 1, 1), (again.statsOf("red")!.firstTry, again.statsOf("red")!.misses, again.statsOf("red")!.box));
        Assert.Equal(61, again.secondsPlayedOn(new DateOnly(2027, 1, 4)));
        Assert.Equal(30, again.secondsPlayedOn(new DateOnly(2027, 1, 5)));
        Assert.Equal(["words.json", "words.json.lock"], Directory.GetFiles(folder.path).Select(Path.GetFileName).Order());
    }

    /// <summary>What a file holds that a start cannot take: half a file, the wrong shape, a value out of range.</summary>
    public static TheoryData<string> Damaged => new()
    {
        """{ "version": 1, "words": { "apple": { "lastHeard": "2027-01-04T09:00:00+00:00", "firstTry": 2, "mis""",
        """[1, 2, 3]""",
        """{ "version": 7, "words": {} }""",
        """{ "version": 1, "words": { "apple": { "lastHeard": "2027-01-04T09:00:00+00:00", "firstTry": 1, "misses": 0, "box": 9 } } }""",
        """{ "version": 1, "words": { "apple": { "firstTry": 1, "misses": 0, "box": 1 } } }""",
        """{ "version": 1, "played": { "2027-01-04": -5 } }""",
        "",
    };

    [Theory, MemberData(nameof(Damaged))]
    public void a_damaged_file_is_set_aside_by_its_time_with_one_log_line_and_a_new_record_begins_with_the_settings_untouched(string content)
    {
        using var folder = new RecordFolder();
        string settings = Path.Combine(folder.path, "settings.json");
        var store = new KeyValueStore(settings, new Log());
        store.writeText("userName", "Ann");
        byte[] settingsBefore = File.ReadAllBytes(settings);
        // One set aside earlier is never written over.
        File.WriteAllText(folder.words, "an earlier one");
        folder.open(TestClock.monday());
        File.WriteAllText(folder.words, content);

        var log = new Log(record: true);
        var record = folder.open(TestClock.monday(), log);
        Assert.True(record.isEmpty);
        string line = Assert.Single(log.lines);
        var copies = folder.setAside;
        Assert.Equal(2, copies.Length);
        Assert.Contains(copies[1], line);
        Assert.Equal("an earlier one", File.ReadAllText(Path.Combine(folder.path, copies[0])));
        Assert.Equal(content, File.ReadAllText(Path.Combine(folder.path, copies[1])));

        record.foundFirstTry("apple");
        Assert.Equal(1, folder.open(TestClock.monday()).statsOf("apple")!.firstTry);
        Assert.Equal(settingsBefore, File.ReadAllBytes(settings));
        Assert.Equal("Ann", new KeyValueStore(settings, new Log()).readText("userName", ""));
    }

    [Fact]
    public void a_write_cut_off_leaves_the_last_whole_record_and_its_leftover_goes_at_the_next_start()
    {
        using var folder = new RecordFolder();
        var record = folder.open(TestClock.monday());
        record.foundFirstTry("apple");
        // A kill in the middle of a save leaves its temporary file half-written; the record under its name is whole.
        string leftover = folder.words + ".0123456789abcdef0123456789abcdef.new";
        File.WriteAllText(leftover, """{ "version": 1, "words": { "pe""");
        File.SetLastWriteTimeUtc(leftover, DateTime.UtcNow.AddMinutes(-5));

        var log = new Log(record: true);
        var again = folder.open(TestClock.monday(), log);
        Assert.Equal(1, again.statsOf("apple")!.firstTry);
        Assert.Empty(log.lines);
        Assert.False(File.Exists(leftover));
        Assert.Empty(folder.setAside);
    }

    [Fact]
    public void a_file_damaged_under_the_running_game_is_set_aside_and_what_this_window_knows_is_saved_over_it()
    {
        using var folder = new RecordFolder();
        var log = new Log(record: true);
        var record = folder.open(TestClock.monday(), log);
        record.foundFirstTry("apple");
        File.WriteAllText(folder.words, "{ not a record");
        record.missed("red");
        Assert.Single(log.lines);
        Assert.Single(folder.setAside);
        var again = folder.open(TestClock.monday());
        Assert.Equal(1, again.statsOf("apple")!.firstTry);
        Assert.Equal(1, again.statsOf("red")!.misses);
    }

    [Fact]
    public void two_windows_saving_into_one_folder_keep_each_others_finds_misses_minutes_and_clearing()
    {
        using var folder = new RecordFolder();
        var clock = TestClock.monday();
        var first = folder.open(clock);
        var second = folder.open(clock);
        first.foundFirstTry("apple");
        second.missed("apple");
        second.foundFirstTry("red");
        first.played(60);
        second.played(120);
        first.foundFirstTry("red");

        var read = folder.open(clock);
        Assert.Equal((1, 1, 1), (read.statsOf("apple")!.firstTry, read.statsOf("apple")!.misses, read.statsOf("apple")!.box));
        Assert.Equal(2, read.statsOf("red")!.firstTry);
        Assert.Equal(180, read.secondsPlayedOn(read.today));

        // A grown-up clears in one window; what the other saves afterwards starts the new record.
        first.clear();
        second.foundFirstTry("cat");
        var cleared = folder.open(clock);
        Assert.Equal(["cat"], cleared.words.Keys);
        Assert.Equal(0, cleared.secondsPlayedOn(cleared.today));
        second.reload();
        Assert.Equal(["cat"], second.words.Keys);
    }

    [Fact]
    public void two_windows_saving_at_the_same_moment_lose_no_update()
    {
        using var folder = new RecordFolder();
        var clock = TestClock.monday();
        var windows = new[] { folder.open(clock), folder.open(clock) };
        const int each = 40;
        // Two real writers racing: each save reads, merges and replaces the file under the record's lock.
        Parallel.For(0, 2, w =>
        {
            for (int i = 0; i < each; i++) windows[w].foundFirstTry(i % 2 == 0 ? "apple" : $"word{w}");
        });
        var read = folder.open(clock);
        Assert.Equal(each, read.statsOf("apple")!.firstTry);
        Assert.Equal(each / 2, read.statsOf("word0")!.firstTry);
        Assert.Equal(each / 2, read.statsOf("word1")!.firstTry);
        Assert.True(windows.All(w => w.lastWriteKept));
    }
}
