using System.Text.Json;

namespace Pebblonia.Game;

/// <summary>
/// What the child knows, word by word, and how long they played each day; kept on the device only, in the data
/// folder beside the settings. Nothing here reaches the network.
/// </summary>
/// <remarks>
/// Every change is kept as a change, not only as its outcome: a save takes the folder's record lock, reads the file
/// as it is now, plays this window's changes onto it in order and writes the outcome whole. So a second window on
/// the same folder never loses the first one's finds, misses or minutes, and neither writes over the other's. A file
/// that cannot be read is set aside under a name of its own time, as a damaged settings file is (one log line) and a new record begins; the settings are
/// another file and stay as they are. A save that cannot reach the disk keeps its changes for the next one.
/// </remarks>
public sealed class WordRecord
{
    /// <summary>A record of a few hundred words is a few tens of kilobytes; a file this size is none.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Play time is saved once this much has gathered, and when the game ends.</summary>
    const int SaveEverySeconds = 60;

    static readonly TimeSpan lockWait = TimeSpan.FromSeconds(2);

    readonly string? filePath;
    readonly Log? log;
    WordBook book = new();                  // the file as last read or written, with this window's changes on it
    readonly List<Change> pending = new();  // changes not yet in the file
    double unsavedSeconds;
    DateTimeOffset unsavedAt;               // when play time was last added

    enum Kind { found, missed, played, cleared }

    readonly record struct Change(Kind kind, string word, DateTimeOffset at, int seconds);

    /// <summary>A record in memory only, which starts empty.</summary>
    public WordRecord(TimeProvider clock) => this.clock = clock;

    /// <summary>A record kept in a file; reading never fails.</summary>
    public WordRecord(string filePath, Log log, TimeProvider clock)
    {
        this.filePath = filePath;
        this.log = log;
        this.clock = clock;
        WholeFile.removeLeftovers(filePath);
        book = readFile() ?? new WordBook();
    }

    /// <summary>Where the record's time comes from: the system's, or a test's.</summary>
    public TimeProvider clock { get; }

    /// <summary>The child's calendar day now.</summary>
    public DateOnly today => WordStats.localDay(clock.GetUtcNow(), clock.LocalTimeZone);

    /// <summary>Whether the last save reached the disk (always true for a record in memory).</summary>
    public bool lastWriteKept { get; private set; } = true;

    /// <summary>No word met yet: the first run, or just cleared.</summary>
    public bool isEmpty => book.words.Count == 0;

    public WordStats? statsOf(string word) => book.words.GetValueOrDefault(word);

    public WordStage stageOf(string word) => statsOf(word)?.stage ?? WordStage.notMet;

    /// <summary>Whether a word met before has come round again today.</summary>
    public bool isDue(string word) => statsOf(word) is { } s && s.dueOn(today, clock.LocalTimeZone);

    /// <summary>Every word met, with what is known of it.</summary>
    public IReadOnlyDictionary<string, WordStats> words => book.words;

    public int secondsPlayedOn(DateOnly day) => book.secondsPlayed.GetValueOrDefault(day);

    /// <summary>The day play now counts for: today, or a later day already played when the clock was put back.</summary>
    public DateOnly playDay => book.playDay(today);

    /// <summary>Seconds played on <see cref="playDay"/>, with those not saved yet.</summary>
    public double secondsPlayedToday => secondsPlayedOn(playDay) + unsavedSeconds;

    /// <summary>Reads the file again, for what other windows saved since, with this window's unsaved changes on it.</summary>
    public void reload()
    {
        if (filePath is null || readFile() is not { } fresh) return;
        foreach (var c in pending) apply(fresh, c, clock.LocalTimeZone);
        book = fresh;
    }

    /// <summary>A word asked for and found at the first try.</summary>
    public void foundFirstTry(string word) => change(new Change(Kind.found, word, clock.GetUtcNow(), 0));

    /// <summary>A word asked for and missed at least once before it was found.</summary>
    public void missed(string word) => change(new Change(Kind.missed, word, clock.GetUtcNow(), 0));

    /// <summary>Play time, counted today; saved once a minute has gathered.</summary>
    public void played(double seconds)
    {
        var now = clock.GetUtcNow();
        // Time played before midnight counts for the day before.
        if (unsavedSeconds > 0 && WordStats.localDay(now, clock.LocalTimeZone) != WordStats.localDay(unsavedAt, clock.LocalTimeZone))
        {
            unsavedSeconds = Math.Ceiling(unsavedSeconds);
            flush();
        }
        unsavedSeconds += seconds;
        unsavedAt = now;
        if (unsavedSeconds >= SaveEverySeconds) flush();
    }

    /// <summary>Every word and minute forgotten, in this window and in the file.</summary>
    public void clear()
    {
        unsavedSeconds = 0;
        change(new Change(Kind.cleared, "", clock.GetUtcNow(), 0));
    }

    /// <summary>Saves the play time gathered so far; the game calls it as it ends.</summary>
    public void flush()
    {
        int whole = (int)unsavedSeconds;
        if (whole <= 0) return;
        unsavedSeconds -= whole;
        change(new Change(Kind.played, "", unsavedAt, whole));
    }

    void change(Change c)
    {
        apply(book, c, clock.LocalTimeZone);
        pending.Add(c);
        save();
    }

    static void apply(WordBook book, Change c, TimeZoneInfo zone)
    {
        switch (c.kind)
        {
            case Kind.found: book.statsOf(c.word).found(c.at, zone); break;
            case Kind.missed: book.statsOf(c.word).missed(c.at); break;
            case Kind.played: book.addPlayed(WordStats.localDay(c.at, zone), c.seconds); break;
            case Kind.cleared: book.clear(); break;
        }
    }

    void save()
    {
        if (filePath is null) { pending.Clear(); return; }
        try
        {
            using var held = takeLock();
            var merged = readFile() ?? book;   // a file damaged meanwhile: what this window knows goes over it
            if (merged != book)
                foreach (var c in pending) apply(merged, c, clock.LocalTimeZone);
            var content = merged.write();
            if (content.Length > MaxFileBytes) throw new IOException($"the record would take {content.Length} bytes, more than the {MaxFileBytes} it may");
            WholeFile.write(filePath, content);
            book = merged;
            pending.Clear();
            lastWriteKept = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The changes stay pending: the next save plays them onto the file again.
            if (lastWriteKept) log?.line($"The word record could not be saved to {filePath} ({e.Message}); the game tries again at the next word.");
            lastWriteKept = false;
        }
    }

    /// <summary>The record's lock beside it, held while a save reads and writes; another window's save waits for it.</summary>
    FileStream takeLock()
    {
        string path = filePath + ".lock";
        var until = DateTime.UtcNow + lockWait;
        while (true)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1); }
            catch (IOException) when (DateTime.UtcNow < until) { Thread.Sleep(20); }
        }
    }

    /// <summary>The file's record; null when there is none, or when it is damaged, which is then set aside.</summary>
    WordBook? readFile()
    {
        byte[] bytes;
        try { bytes = BoundedFile.read(filePath!, MaxFileBytes); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Directory.Exists(filePath)) return null;   // a folder under its name is left alone; saves fail and say so
            return damaged(e.Message);
        }
        try { return WordBook.read(bytes); }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            return damaged(e.Message);
        }
    }

    WordBook? damaged(string why)
    {
        string? aside = SetAside.move(filePath!);
        log?.line($"The word record {filePath} could not be read ({why}); "
                  + (aside is null ? "it could not be moved aside" : $"it is kept as {Path.GetFileName(aside)}") + " and a new record begins.");
        return null;
    }
}
