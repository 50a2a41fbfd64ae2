/*
 * Holds in memory the learning statistics per word and the seconds played per calendar day, and
 * turns both to and from JSON. Reading builds a fresh book and hands it back only after each entry
 * has passed its checks, so any exception leaves the caller with no half-filled book. Writing
 * produces the same shape that reading accepts. Play time is always booked through the day rule,
 * which keeps the latest day played as the current one when the clock falls behind it.
 */
using System.Globalization;
using System.Text.Json;

namespace Pebblonia.Game;

/// <summary>
/// The word record's contents and its file format:
/// <c>{ "version": 1, "words": { "apple": { "lastHeard": "2027-01-04T05:00:00Z", "firstTry": 2, "misses": 1, "box": 2 } },
/// "played": { "2027-01-04": 610 } }</c>, the seconds played by the child's calendar day. A file is taken whole or
/// not at all.
/// </summary>
sealed class WordBook
{
    /// <summary>
    /// Reading refuses any other number, so raising this makes files already saved unreadable
    /// unless read also learns to accept the old one.
    /// </summary>
    public const int Version = 1;

    /// <summary>
    /// Keys compare ordinally, so "Apple" and "apple" are two words with separate statistics.
    /// </summary>
    public readonly Dictionary<string, WordStats> words = new(StringComparer.Ordinal);
    public readonly Dictionary<DateOnly, int> secondsPlayed = new();

    public void clear()
    {
        words.Clear();
        secondsPlayed.Clear();
    }

    /// <summary>
    /// Asking for an unknown word adds it to the book, and the next write then saves it.
    /// </summary>
    public WordStats statsOf(string word)
    {
        if (!words.TryGetValue(word, out var stats)) words[word] = stats = new WordStats();
        return stats;
    }

    public void addPlayed(DateOnly day, int seconds)
    {
        // With 2027-01-05 already played, 60 seconds reported for 2027-01-04 are added to
        // 2027-01-05.
        day = playDay(day);
        secondsPlayed[day] = secondsPlayed.GetValueOrDefault(day) + seconds;
    }

    /// <summary>
    /// The day play on <paramref name="today"/> counts for: today, or the latest day played when the clock has been
    /// put back behind it, so a clock moved back never opens a fresh day's play time.
    /// </summary>
    public DateOnly playDay(DateOnly today)
    {
        // Raising today as it goes leaves the latest of all the days, whatever order the keys come
        // in; with nothing played yet, today is returned unchanged.
        foreach (var day in secondsPlayed.Keys)
            if (day > today) today = day;
        return today;
    }

    /// <summary>
    /// Bad content surfaces as several exception types: FormatException from the checks here,
    /// JsonException for malformed JSON, KeyNotFoundException for a missing lastHeard,
    /// InvalidOperationException where a number is expected and another kind stands.
    /// </summary>
    public static WordBook read(byte[] bytes)
    {
        var book = new WordBook();
        using var doc = JsonDocument.Parse(BoundedFile.withoutBom(bytes).ToArray());
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("it is not a JSON object");
        if (!root.TryGetProperty("version", out var v) || !v.TryGetInt32(out int version) || version != Version)
            throw new FormatException($"it is not a word record of version {Version}");
        // Either section may be absent, which leaves that part of the book empty.
        if (root.TryGetProperty("words", out var words))
            foreach (var w in objectOf(words, "words").EnumerateObject())
            {
                var e = objectOf(w.Value, w.Name);
                var stats = new WordStats
                {
                    lastHeard = DateTimeOffset.Parse(e.GetProperty("lastHeard").GetString() ?? throw new FormatException($"'{w.Name}' has no lastHeard"), CultureInfo.InvariantCulture),
                    firstTry = count(e, "firstTry"),
                    misses = count(e, "misses"),
                    box = count(e, "box"),
                };
                // The count check lets 0 through, but boxes start at 1, so the range needs its own
                // test.
                if (stats.box is < 1 or > WordStats.LastBox) throw new FormatException($"'{w.Name}' is in box {stats.box}");
                // The JSON parser keeps repeated property names, so a duplicate reaches this point
                // and is refused rather than overwriting the first.
                if (!book.words.TryAdd(w.Name, stats)) throw new FormatException($"'{w.Name}' is given twice");
            }
        if (root.TryGetProperty("played", out var played))
            foreach (var d in objectOf(played, "played").EnumerateObject())
            {
                var day = DateOnly.ParseExact(d.Name, "yyyy-MM-dd", CultureInfo.InvariantCulture);
                // Zero is accepted; -1 and 12.5 are refused.
                int seconds = d.Value.TryGetInt32(out int s) && s >= 0 ? s : throw new FormatException($"the time played on {d.Name} is not a whole number of seconds");
                if (!book.secondsPlayed.TryAdd(day, seconds)) throw new FormatException($"{d.Name} is given twice");
            }
        return book;
    }

    public MemoryStream write()
    {
        var content = new MemoryStream();
        using var w = new Utf8JsonWriter(content, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("version", Version);
        w.WriteStartObject("words");
        foreach (var (word, s) in words)
        {
            w.WriteStartObject(word);
            // Converted to UTC and cut to whole seconds, so a fraction of a second does not
            // survive saving.
            w.WriteString("lastHeard", s.lastHeard.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            w.WriteNumber("firstTry", s.firstTry);
            w.WriteNumber("misses", s.misses);
            w.WriteNumber("box", s.box);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteStartObject("played");
        // Sorted because a dictionary promises no order; the words above are written as they
        // enumerate.
        foreach (var (day, seconds) in secondsPlayed.OrderBy(p => p.Key)) w.WriteNumber(day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), seconds);
        w.WriteEndObject();
        w.WriteEndObject();
        // The writer buffers, so this moves the last bytes into the stream, which is returned open
        // and positioned at its end.
        w.Flush();
        return content;
    }

    static JsonElement objectOf(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Object ? e : throw new FormatException($"'{what}' is not an object");

    static int count(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.TryGetInt32(out int n) && n >= 0 ? n : throw new FormatException($"'{name}' is not a count");
}
