using System.Text;

namespace Pebblonia.Platform;

/// <summary>
/// The diagnostic log: one line per call, never shown to the child. Line breaks and other control characters
/// inside a text are escaped, so a logged text can never forge a line of its own, and a line is cut at
/// <see cref="MaxLineChars"/> with a visible mark. Safe to call from any thread.
/// </summary>
/// <remarks>
/// The log never throws. When its file cannot be opened or written (a read-only folder, a full disk) it says so once
/// on standard error and carries on without the file. A file that grows past its size limit is moved aside to
/// "NAME.old.EXT" (replacing the one before) and a new one begun, at start and while the game runs.
/// </remarks>
public sealed class Log : IDisposable
{
    /// <summary>Longer lines are cut: a few screens of text is more than any line the game means to write.</summary>
    public const int MaxLineChars = 4096;
    public const long DefaultMaxFileBytes = 1 << 20;

    static readonly UTF8Encoding utf8 = new(false);

    readonly object gate = new();
    readonly string? filePath;
    readonly long maxFileBytes;
    readonly bool toTerminal;
    readonly List<string>? recorded;
    readonly TextWriter complaints;
    FileStream? file;
    long fileBytes;
    bool fileLost;

    /// <param name="filePath">Appends here when given; the folder is made if missing.</param>
    /// <param name="toTerminal">Also writes each line to standard error.</param>
    /// <param name="record">Keeps every line in memory, for tests.</param>
    /// <param name="maxFileBytes">The size at which the file is moved aside and a new one begun.</param>
    /// <param name="complaints">Where the one note about a lost file goes; standard error unless given.</param>
    public Log(string? filePath = null, bool toTerminal = false, bool record = false, long maxFileBytes = DefaultMaxFileBytes, TextWriter? complaints = null)
    {
        this.filePath = filePath;
        this.maxFileBytes = maxFileBytes;
        this.toTerminal = toTerminal;
        this.complaints = complaints ?? Console.Error;
        if (record) recorded = new List<string>();
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            open(full: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            loseFile(e);
        }
    }

    /// <summary>The lines so far, escaped as written (only for a log made with record on).</summary>
    public IReadOnlyList<string> lines
    {
        get { lock (gate) return recorded is null ? Array.Empty<string>() : recorded.ToArray(); }
    }

    /// <summary>Whether lines still reach the file.</summary>
    public bool writesFile
    {
        get { lock (gate) return file is not null; }
    }

    public void line(string text)
    {
        string escaped = escape(text, MaxLineChars);
        lock (gate)
        {
            recorded?.Add(escaped);
            if (file is not null)
            {
                try
                {
                    var bytes = utf8.GetBytes(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ") + escaped + "\n");
                    if (fileBytes + bytes.Length > maxFileBytes) { file.Dispose(); file = null; open(full: true); }
                    file!.Write(bytes);
                    fileBytes += bytes.Length;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    loseFile(e);
                }
            }
            if (toTerminal) say(escaped);
        }
    }

    /// <summary>Opens the file to append, first moving it aside when it is full.</summary>
    void open(bool full)
    {
        if (File.Exists(filePath) && (full || new FileInfo(filePath).Length >= maxFileBytes)) File.Move(filePath, oldPath(filePath!), overwrite: true);
        // No buffer of its own: each line reaches the system at once, and closing has nothing left to flush.
        file = new FileStream(filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        fileBytes = file.CanSeek ? file.Length : 0;
    }

    /// <summary>"log.txt" → "log.old.txt".</summary>
    public static string oldPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".old" + Path.GetExtension(path));

    void loseFile(Exception e)
    {
        try { file?.Dispose(); } catch (Exception) { /* the file is given up either way */ }
        file = null;
        if (fileLost) return;
        fileLost = true;
        say($"The log file {filePath} cannot be written ({e.Message}); the game carries on without it.");
    }

    void say(string text)
    {
        try { complaints.WriteLine(text); } catch (Exception) { /* no terminal to tell either */ }
    }

    /// <summary>Control characters become visible escapes: a line feed is written as \n, a tab as \t, others as \uXXXX.</summary>
    public static string escape(string text) => escape(text, int.MaxValue);

    /// <summary>The same, cut so the result holds at most about <paramref name="maxChars"/>, ending in a mark that says how much was cut.</summary>
    public static string escape(string text, int maxChars)
    {
        int i = 0;
        while (i < text.Length && i < maxChars && !needsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var b = new StringBuilder(Math.Min(text.Length, maxChars) + 40);
        b.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            if (b.Length >= maxChars) break;
            char c = text[i];
            switch (c)
            {
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default:
                    if (needsEscape(c)) b.Append("\\u").Append(((int)c).ToString("X4"));
                    else b.Append(c);
                    break;
            }
        }
        // Never end on half a surrogate pair.
        if (i < text.Length && i > 0 && char.IsHighSurrogate(text[i - 1])) { b.Length--; i--; }
        if (i < text.Length) b.Append(" [... ").Append(text.Length - i).Append(" more characters cut]");
        return b.ToString();
    }

    // Line and paragraph separators break lines in some viewers, so they count as control characters here.
    static bool needsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085';

    public void Dispose()
    {
        lock (gate)
        {
            try { file?.Dispose(); } catch (Exception) { /* nothing is buffered; closing cannot lose a line */ }
            file = null;
        }
    }
}
