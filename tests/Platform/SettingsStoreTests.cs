/*
 * Runs KeyValueStore against a real file: round trips, damaged content, failed saves and several
 * stores on one path. A test usually writes through one store and reads through a new one, because
 * the writing store could answer from memory without the value ever reaching the disk. What
 * happened to a bad file is read from SetAside.copiesOf and from a recording Log, where the number
 * of lines matters as much as their text. xUnit makes a new instance for each test case, so each
 * has its own folder, which Dispose deletes.
 */
namespace Pebblonia.Tests.Platform;

public sealed class SettingsStoreTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("pebblonia-store-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Only a path: a test starts with no file there unless it writes one itself.
    /// </summary>
    string file => Path.Combine(folder, "settings.json");

    [Fact]
    public void values_written_are_read_back_by_a_new_store_on_the_same_file()
    {
        var log = new Log(record: true);
        var first = new KeyValueStore(file, log);
        first.writeInt("name", 0);
        // The text mixes a direction override, Hebrew, an emoji that takes two UTF-16 units and a
        // newline, so a slip in escaping or encoding would change it.
        first.writeText("name", "Ann \u202Eשלום 😀\n");
        var second = new KeyValueStore(file, log);
        Assert.Equal(0, second.readInt("name", 1));
        Assert.Equal("Ann \u202Eשלום 😀\n", second.readText("name", ""));
        Assert.True(second.lastWriteKept);
        Assert.Empty(log.lines);
        // The save must leave nothing beside the file, such as its .new file.
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void an_integer_and_a_text_under_one_key_do_not_overwrite_each_other()
    {
        var store = new KeyValueStore(file, new Log());
        Assert.Equal(1, store.readInt("name", 1));
        // The stored 0 differs from the default 1 passed when reading, so a lost integer would
        // show up as 1.
        store.writeInt("name", 0);
        store.writeText("name", "Ann");
        Assert.Equal((0, "Ann"), (store.readInt("name", 1), store.readText("name", "")));
    }

    // Every file the store cannot take as a whole: each one used to crash the start or half-load.
    [Theory]
    [InlineData("""{"texts":{"name":"Ann","name":"Bo"}}""")]
    [InlineData("""{"ints":{"name":0},"ints":{"name":1}}""")]
    [InlineData("""{"colours":{}}""")]
    [InlineData("""["name"]""")]
    [InlineData("""null""")]
    [InlineData("""{ "texts": { "name": "Ann" """)]
    [InlineData("")]
    public void a_file_the_store_cannot_take_whole_is_set_aside_and_the_store_starts_empty(string content)
    {
        // The rows are a repeated key, a repeated section, an unknown section, two roots that are
        // not objects, a text cut short and an empty file.
        File.WriteAllText(file, content);
        var log = new Log(record: true);
        var store = new KeyValueStore(file, log);
        Assert.Equal((1, ""), (store.readInt("name", 1), store.readText("name", "")));
        // The copy must hold the damaged content unchanged, so nothing that was in the file is
        // lost by setting it aside.
        Assert.Equal(content, File.ReadAllText(Assert.Single(SetAside.copiesOf(file))));
        Assert.Single(log.lines);
        store.writeInt("name", 0);
        Assert.True(store.lastWriteKept);
        Assert.Equal(0, new KeyValueStore(file, log).readInt("name", 1));
        // Still one line: the store opened just above shares this log and found nothing to report
        // in the rewritten file.
        Assert.Single(log.lines);
    }

    // A value of the wrong kind costs its own key and nothing else: the child's name and the other settings stay.
    [Theory]
    [InlineData("""{"ints":{"scanning":1,"scanIntervalMs":"abc"},"texts":{"name":"Anna"}}""", "scanIntervalMs")]
    [InlineData("""{"ints":{"scanning":1,"scanIntervalMs":1e12},"texts":{"name":"Anna"}}""", "scanIntervalMs")]
    [InlineData("""{"ints":{"scanning":1,"scanIntervalMs":4294967296},"texts":{"name":"Anna"}}""", "scanIntervalMs")]
    [InlineData("""{"ints":{"scanning":1,"scanIntervalMs":null},"texts":{"name":"Anna"}}""", "scanIntervalMs")]
    [InlineData("""{"ints":{"scanning":1,"scanIntervalMs":1.5},"texts":{"name":"Anna"}}""", "scanIntervalMs")]
    [InlineData("""{"ints":{"scanning":1,"muted":"1"},"texts":{"name":"Anna"}}""", "muted")]
    [InlineData("""{"ints":{"scanning":1,"muted":true},"texts":{"name":"Anna"}}""", "muted")]
    [InlineData("""{"ints":{"scanning":1,"muted":{"on":1}},"texts":{"name":"Anna"}}""", "muted")]
    [InlineData("""{"ints":{"scanning":1},"texts":{"name":"Anna","greeting":null}}""", "greeting")]
    [InlineData("""{"ints":{"scanning":1},"texts":{"name":"Anna","greeting":"\ud800"}}""", "greeting")]
    [InlineData("""{"ints":{"scanning":1},"texts":{"name":"Anna","greeting":7}}""", "greeting")]
    public void a_value_of_the_wrong_kind_is_dropped_for_its_key_alone(string content, string badKey)
    {
        File.WriteAllText(file, content);
        var log = new Log(record: true);
        var store = new KeyValueStore(file, log);
        Assert.Equal(("Anna", 1), (store.readText("name", ""), store.readInt(Engine.ScanningKey, 0)));
        // The bad key sits among the integers in some rows and among the texts in others, so it is
        // read both ways and must give the default each time.
        Assert.Equal((-1, "default"), (store.readInt(badKey, -1), store.readText(badKey, "default")));
        Assert.Contains($"'{badKey}'", Assert.Single(log.lines));
        // The file as a whole was usable, so it stays in place.
        Assert.Empty(SetAside.copiesOf(file));
        // The next save leaves the bad value out, and a later start reads the file without a word.
        store.writeText("other", "x");
        var after = new KeyValueStore(file, log);
        Assert.Equal(("Anna", 1, -1), (after.readText("name", ""), after.readInt(Engine.ScanningKey, 0), after.readInt(badKey, -1)));
        Assert.Single(log.lines);
    }

    [Fact]
    public void copies_set_aside_never_overwrite_each_other_and_only_the_newest_few_stay()
    {
        // Each content is cut off before its closing braces, and its number tells the copies apart
        // later.
        var contents = Enumerable.Range(0, SetAside.Kept + 2).Select(i => $"{{\"texts\":{{\"name\":\"Ann {i}\"").ToList();
        foreach (var damaged in contents)
        {
            File.WriteAllText(file, damaged);
            // Opening the store is enough to set the file aside, which frees the path for the next
            // round.
            new KeyValueStore(file, new Log());
        }
        var copies = SetAside.copiesOf(file);
        // The comparison is in order, so copiesOf must list the oldest copy first. Of Kept + 2
        // copies, the first two are gone.
        Assert.Equal(contents.TakeLast(SetAside.Kept), copies.Select(File.ReadAllText));
        // The loop may make two copies with the same time stamp, so the pattern allows a number
        // after it.
        Assert.All(copies, c => Assert.Matches(@"settings\.json\.\d{8}T\d{9}Z(_\d+)?\.bad$", c));
    }

    [Fact]
    public void an_oversized_file_is_set_aside_without_being_read()
    {
        // The text alone fills MaxFileBytes and the JSON around it takes the file over the limit.
        // The JSON is well formed, so size is the one reason to refuse it.
        File.WriteAllText(file, "{\"texts\":{\"name\":\"" + new string('a', KeyValueStore.MaxFileBytes) + "\"}}");
        var log = new Log(record: true);
        Assert.Equal("", new KeyValueStore(file, log).readText("name", ""));
        Assert.Contains("more than", Assert.Single(log.lines));
        Assert.Single(SetAside.copiesOf(file));
    }

    [Fact]
    public void a_pipe_in_place_of_the_file_is_set_aside_and_never_waited_on()
    {
        // Opening a named pipe for reading normally blocks until something opens it for writing,
        // so a store that simply opened the path would hang at the start.
        HostileFiles.fifo(file);
        var log = new Log(record: true);
        var store = HostileFiles.within(() => new KeyValueStore(file, log));
        Assert.Single(log.lines);
        Assert.Single(SetAside.copiesOf(file));
        // With the pipe moved away, the path is free for an ordinary file.
        store.writeText("name", "Ann");
        Assert.True(store.lastWriteKept);
        Assert.Equal("Ann", new KeyValueStore(file, log).readText("name", ""));
    }

    // A save that cannot reach the disk: the value lasts for this run, the store says it was not kept, one line each.
    [Theory]
    [InlineData("the file is a folder")]
    [InlineData("the data folder is a file")]
    public void a_save_that_fails_is_reported_and_the_value_lasts_for_this_run(string fault)
    {
        string path = file;
        // In the first case a folder that is not empty sits where the file belongs. In the second,
        // the path runs through an ordinary file, so its folder cannot be made.
        if (fault == "the file is a folder") Directory.CreateDirectory(Path.Combine(file, "inside"));
        else { File.WriteAllText(Path.Combine(folder, "data"), "x"); path = Path.Combine(folder, "data", "settings.json"); }
        var log = new Log(record: true);
        var store = HostileFiles.within(() => new KeyValueStore(path, log));
        // Counted after the store is opened, because the start may log a line about the same fault
        // and only the save's own line is wanted here.
        int before = log.lines.Count;
        store.writeText("name", "Ann");
        Assert.False(store.lastWriteKept);
        Assert.Equal("Ann", store.readText("name", ""));
        Assert.Equal(before + 1, log.lines.Count);
        // A failed save must clear away its .new file, wherever under the folder it was put.
        Assert.Empty(Directory.GetFiles(folder, "*.new", SearchOption.AllDirectories));
    }

    // The file damaged on disk while the game runs: the next save sets it aside as a start does, and puts this
    // store's value over what it last read, so what it did not write (the child's name) survives.
    [Theory]
    [InlineData("""{ "texts": { "name": "Bo" """)]
    [InlineData("")]
    [InlineData("\0\0\0\0")]
    public void a_save_that_finds_the_file_damaged_sets_it_aside_and_keeps_what_this_store_last_read(string damaged)
    {
        File.WriteAllText(file, """{"ints":{"name":0},"texts":{"name":"Ann"}}""");
        var log = new Log(record: true);
        var store = new KeyValueStore(file, log);
        new KeyValueStore(file, new Log()).writeText("name", "Bo");   // another writer, before this store's last save
        // This save reads the file before writing, and that is how the store comes to know "Bo"
        // instead of the "Ann" it started with.
        store.writeInt(Engine.MutedKey, 1);
        File.WriteAllText(file, damaged);
        store.writeInt(Engine.MutedKey, 0);
        Assert.True(store.lastWriteKept);
        var after = new KeyValueStore(file, new Log());
        // "Bo" and the integer 0 come from what the store last read, and the muted 0 from its own
        // save. The defaults are all different, so a lost value would show.
        Assert.Equal(("Bo", 0, 0), (after.readText("name", ""), after.readInt("name", 1), after.readInt(Engine.MutedKey, 1)));
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(SetAside.copiesOf(file))));
        Assert.Contains("could not be read", Assert.Single(log.lines));
    }

    [Fact]
    public void ctrl_m_after_the_file_was_damaged_under_the_game_keeps_the_childs_name()
    {
        File.WriteAllText(file, """{"ints":{"name":0},"texts":{"name":"Ann"}}""");
        // The host's store reads "Ann" here, before the damage, so it can put the name back when
        // the key press saves the muted setting.
        var host = Harness.shipped("main", new KeyValueStore(file, new Log()));
        host.frames(2);
        File.WriteAllText(file, """{"ints":{"name":0},"te""");
        host.pressCtrlM();
        var after = new KeyValueStore(file, new Log());
        Assert.Equal(("Ann", 1), (after.readText("name", ""), after.readInt(Engine.MutedKey, 0)));
        Assert.Single(SetAside.copiesOf(file));
    }

    [Fact]
    public void a_value_too_large_for_the_next_start_to_read_is_not_written()
    {
        var store = new KeyValueStore(file, new Log());
        store.writeText("name", "Ann");
        // The text is as long as the whole file may be, so the JSON around it breaks the limit. A
        // file like that would be set aside at the next start, and the name would go with it.
        store.writeText("name", new string('x', KeyValueStore.MaxFileBytes));
        Assert.False(store.lastWriteKept);
        Assert.Equal("Ann", new KeyValueStore(file, new Log()).readText("name", ""));
    }

    [Fact]
    public void a_second_store_on_the_file_writes_only_its_own_key_over_what_the_first_saved()
    {
        // The second game opened before the first saved the name; merely opening "My name" writes the first-run flag.
        var first = new KeyValueStore(file, new Log());
        // Both stores are opened before either writes, so the second has no name in memory. "Ann"
        // survives only if a save merges its key into what is on the disk at that moment.
        var second = new KeyValueStore(file, new Log());
        first.writeText("name", "Ann");
        second.writeInt("name", 0);
        var after = new KeyValueStore(file, new Log());
        Assert.Equal((0, "Ann"), (after.readInt("name", 1), after.readText("name", "")));
    }

    [Fact]
    public void two_writers_at_once_never_fail_and_a_reader_never_sees_a_broken_file()
    {
        // Each writer has a store of its own on the shared path, so the two meet only in the file.
        var writers = Enumerable.Range(0, 2).Select(w => Task.Run(() =>
        {
            var store = new KeyValueStore(file, new Log());
            int failed = 0;
            for (int i = 0; i < 150; i++)
            {
                store.writeText("name", $"writer {w} save {i}");
                if (!store.lastWriteKept) failed++;
            }
            return failed;
        })).ToArray();
        // Each pass opens a new store and so reads the whole file again. A half-written file would
        // leave a line in this log or a copy set aside.
        var readerLog = new Log(record: true);
        while (!writers.All(t => t.IsCompleted)) new KeyValueStore(file, readerLog);
        // Both tasks have ended, so Result does not wait, and an exception inside a writer would
        // come out here.
        Assert.All(writers, w => Assert.Equal(0, w.Result));
        Assert.Empty(readerLog.lines);
        Assert.Empty(SetAside.copiesOf(file));
        // Either writer may be last, but each one's final save is number 149.
        Assert.Matches("^writer [01] save 149$", new KeyValueStore(file, new Log()).readText("name", ""));
    }

    [Fact]
    public void a_write_cut_off_half_way_leaves_the_old_value_readable()
    {
        var store = new KeyValueStore(file, new Log());
        store.writeText("name", "Ann");
        // What a kill during the next write leaves behind: the new file half written, the old one untouched.
        File.WriteAllText(file + ".new", "{ \"texts\": { \"name\": \"Bo");
        var after = new KeyValueStore(file, new Log(record: true));
        Assert.Equal("Ann", after.readText("name", ""));
        // The leftover .new file must not stop the next save either.
        after.writeText("name", "Bo");
        Assert.Equal("Bo", new KeyValueStore(file, new Log()).readText("name", ""));
    }
}
