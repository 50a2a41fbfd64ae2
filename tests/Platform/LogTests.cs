namespace Pebblonia.Tests.Platform;

public sealed class LogTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("pebblonia-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string path => Path.Combine(folder, "log.txt");

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("x\nFirst Time Opening", "x\\nFirst Time Opening")]
    [InlineData("a\r\nb\tc", "a\\r\\nb\\tc")]
    [InlineData("bell\u0007 sep\u2028", "bell\\u0007 sep\\u2028")]
    public void each_call_is_one_line_with_control_characters_escaped(string text, string written)
    {
        using (var log = new Log(path, record: true))
        {
            log.line(text);
            Assert.Equal([written], log.lines);
        }
        var lines = File.ReadAllLines(path);
        Assert.Single(lines);
        Assert.EndsWith(" " + written, lines[0]);
    }

    // Where the file cannot be made or written. The test may run as root, whom a read-only folder does not stop, so
    // the stand-ins are ones that stop root too: a folder that is a file, a folder in the log's place, and /dev/full,
    // which fails every write with "no space left on device" as a full disk does.
    [Theory]
    [InlineData("the folder is a file")]
    [InlineData("the log is a folder")]
    [InlineData("the disk is full")]
    public void a_log_that_cannot_write_its_file_carries_on_and_says_so_once(string fault)
    {
        string at = fault switch
        {
            "the folder is a file" => Path.Combine(path, "log.txt"),
            "the log is a folder" => folder,
            _ => "/dev/full",
        };
        if (fault == "the folder is a file") File.WriteAllText(path, "");
        if (fault == "the disk is full" && !File.Exists(at)) return;   // a system without the device
        var complaints = new StringWriter();
        var log = new Log(at, record: true, complaints: complaints);
        for (int i = 0; i < 3; i++) log.line($"line {i}");
        log.Dispose();
        log.line("after the end");
        Assert.False(log.writesFile);
        Assert.Equal(["line 0", "line 1", "line 2", "after the end"], log.lines);
        var said = complaints.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("carries on without it", Assert.Single(said));
    }

    [Fact]
    public void the_file_is_moved_aside_when_it_grows_past_its_size_while_the_game_runs()
    {
        const int max = 20_000;
        using (var log = new Log(path, maxFileBytes: max))
            for (int i = 0; i < 2_000; i++) log.line($"message {i:D5} " + new string('x', 80));
        Assert.InRange(new FileInfo(path).Length, 1, max);
        string old = Path.Combine(folder, "log.old.txt");
        Assert.InRange(new FileInfo(old).Length, max - 200, max);
        Assert.EndsWith("message 01999 " + new string('x', 80), File.ReadAllLines(path)[^1]);
        // The old file ends where the new one begins: no line is lost at the turn.
        int lastOld = int.Parse(File.ReadAllLines(old)[^1].Split(' ')[3]), firstNew = int.Parse(File.ReadAllLines(path)[0].Split(' ')[3]);
        Assert.Equal(lastOld + 1, firstNew);
    }

    [Fact]
    public void a_full_file_left_from_before_is_moved_aside_at_start()
    {
        File.WriteAllText(path, new string('x', 5_000) + "\n");
        using (var log = new Log(path, maxFileBytes: 4_000)) log.line("new run");
        Assert.EndsWith(" new run", Assert.Single(File.ReadAllLines(path)));
        Assert.Equal(5_001, new FileInfo(Path.Combine(folder, "log.old.txt")).Length);
    }

    // A single line is capped, counted after escaping, and cut with a visible mark; a character pair is never split.
    [Theory]
    [InlineData('a', 1)]
    [InlineData('\n', 2)]
    [InlineData('\u0001', 6)]
    public void a_huge_line_is_cut_with_a_mark(char filler, int escapedWidth)
    {
        string huge = new(filler, 10_000_000);
        using (var log = new Log(path, record: true))
        {
            log.line(huge);
            string line = Assert.Single(log.lines);
            Assert.InRange(line.Length, Log.MaxLineChars - escapedWidth, Log.MaxLineChars + escapedWidth + 40);
            int kept = (line.IndexOf(" [... ", StringComparison.Ordinal)) / escapedWidth;
            Assert.EndsWith($" [... {huge.Length - kept} more characters cut]", line);
        }
        Assert.Single(File.ReadAllLines(path));
        string pairs = string.Concat(Enumerable.Repeat("😀", Log.MaxLineChars));
        string cut = Log.escape(pairs, Log.MaxLineChars + 1);
        Assert.True(char.IsLowSurrogate(cut[cut.IndexOf(" [... ", StringComparison.Ordinal) - 1]));
    }
}
