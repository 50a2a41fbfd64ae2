/*
 * Tests the basic promises of KeyValueStore and the line format of Log, both on files in a
 * temporary folder made for each test case. Stores are reopened on the same path to prove that
 * values come from disk. The log is checked twice, in its recorded lines and in its file.
 */
namespace Pebblonia.Tests.Platform;

public sealed class StoreAndLogTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("pebblonia-store-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string file => Path.Combine(folder, "settings.json");

    [Fact]
    public void values_written_are_read_back_by_a_new_store_on_the_same_file()
    {
        var log = new Log(record: true);
        var first = new KeyValueStore(file, log);
        // Read back with a default of 1, so a lost value cannot look like the stored 0.
        first.writeInt("name", 0);
        first.writeText("name", "Ann \u202Eשלום 😀\n");
        var second = new KeyValueStore(file, log);
        Assert.Equal(0, second.readInt("name", 1));
        Assert.Equal("Ann \u202Eשלום 😀\n", second.readText("name", ""));
        Assert.Empty(log.lines);
    }

    [Fact]
    public void an_integer_and_a_text_under_one_key_do_not_overwrite_each_other()
    {
        var store = new KeyValueStore(file, new Log());
        Assert.Equal(1, store.readInt("name", 1));
        store.writeInt("name", 0);
        store.writeText("name", "Ann");
        Assert.Equal((0, "Ann"), (store.readInt("name", 1), store.readText("name", "")));
    }

    [Fact]
    public void an_unreadable_file_is_set_aside_and_the_store_starts_empty()
    {
        // The JSON is well formed and fails only on type, a text standing where an integer
        // belongs.
        File.WriteAllText(file, "{ \"ints\": { \"name\": \"not a number\" } }");
        var log = new Log(record: true);
        var store = new KeyValueStore(file, log);
        Assert.Equal(1, store.readInt("name", 1));
        Assert.True(File.Exists(file + ".bad"));
        Assert.Single(log.lines);
        store.writeInt("name", 0);
        // Shows that saving works again after the bad file was moved away, and that the new file
        // can be read.
        Assert.Equal(0, new KeyValueStore(file, log).readInt("name", 1));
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
        after.writeText("name", "Bo");
        Assert.Equal("Bo", new KeyValueStore(file, new Log()).readText("name", ""));
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("x\nFirst Time Opening", "x\\nFirst Time Opening")]
    [InlineData("a\r\nb\tc", "a\\r\\nb\\tc")]
    [InlineData("bell\u0007 sep\u2028", "bell\\u0007 sep\\u2028")]
    public void each_call_is_one_line_with_control_characters_escaped(string text, string written)
    {
        // In the second row the text holds a line break that would otherwise put "First Time
        // Opening" on a line of its own and make it look like a separate entry. Escaped, it
        // becomes a backslash and an n in the same line.
        string path = Path.Combine(folder, "log.txt");
        // The log is disposed at the end of this block, before the file is read, so that its
        // content is written out and the file is closed.
        using (var log = new Log(path, record: true))
        {
            log.line(text);
            // The recorded line holds the escaped text alone, while the line in the file has
            // something before it.
            Assert.Equal([written], log.lines);
        }
        var lines = File.ReadAllLines(path);
        Assert.Single(lines);
        // Only the end is compared, since the file puts a prefix and a space before the text.
        Assert.EndsWith(" " + written, lines[0]);
    }
}
