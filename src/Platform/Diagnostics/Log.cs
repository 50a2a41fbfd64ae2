using System.Text;

namespace Pebblonia.Platform;

/// <summary>
/// The diagnostic log: one line per call, never shown to the child. Line breaks and other control characters
/// inside a text are escaped, so a logged text can never forge a line of its own. Safe to call from any thread.
/// </summary>
public sealed class Log : IDisposable
{
    readonly object gate = new();
    readonly StreamWriter? file;
    readonly bool toTerminal;
    readonly List<string>? recorded;

    /// <param name="filePath">Appends here when given; the folder is made if missing.</param>
    /// <param name="toTerminal">Also writes each line to standard error.</param>
    /// <param name="record">Keeps every line in memory, for tests.</param>
    public Log(string? filePath = null, bool toTerminal = false, bool record = false)
    {
        if (filePath is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
        this.toTerminal = toTerminal;
        if (record) recorded = new List<string>();
    }

    /// <summary>The lines so far, escaped as written (only for a log made with record on).</summary>
    public IReadOnlyList<string> lines
    {
        get { lock (gate) return recorded is null ? Array.Empty<string>() : recorded.ToArray(); }
    }

    public void line(string text)
    {
        string escaped = escape(text);
        lock (gate)
        {
            recorded?.Add(escaped);
            if (file is not null)
            {
                file.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff "));
                file.Write(escaped);
                file.Write('\n');
            }
            if (toTerminal) Console.Error.WriteLine(escaped);
        }
    }

    /// <summary>Control characters become visible escapes: a line feed is written as \n, a tab as \t, others as \uXXXX.</summary>
    public static string escape(string text)
    {
        int i = 0;
        while (i < text.Length && !needsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var b = new StringBuilder(text.Length + 8);
        b.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                case '\\': b.Append('\\'); break;
                default:
                    if (needsEscape(c)) b.Append("\\u").Append(((int)c).ToString("X4"));
                    else b.Append(c);
                    break;
            }
        }
        return b.ToString();
    }

    // Line and paragraph separators break lines in some viewers, so they count as control characters here.
    static bool needsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085';

    public void Dispose()
    {
        lock (gate) file?.Dispose();
    }
}
