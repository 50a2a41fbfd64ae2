namespace Pebblonia.Game;

/// <summary>
/// What the game knows of one word, with the rule that moves it: Leitner boxes 1 to 4, a box due again
/// <see cref="DueAfterDays"/> days after the word was last heard. A word found at the first try while it is due moves
/// up a box (found again before it is due it stays, so one busy afternoon does not make it known); a miss sends it
/// back to the first box. A word in the last box is known.
/// </summary>
public sealed class WordStats
{
    /// <summary>Days from a word's last hearing to its next, by box (1 to 4).</summary>
    public static readonly int[] DueAfterDays = [0, 1, 3, 7];

    public const int LastBox = 4;

    /// <summary>When the word was last asked for and answered (UTC).</summary>
    public DateTimeOffset lastHeard { get; set; }

    public int firstTry { get; set; }

    public int misses { get; set; }

    /// <summary>1 to <see cref="LastBox"/>.</summary>
    public int box { get; set; } = 1;

    public WordStage stage => box >= LastBox ? WordStage.known : WordStage.learning;

    /// <summary>Whether the word's box has come round again on <paramref name="today"/>, the child's calendar day.</summary>
    public bool dueOn(DateOnly today, TimeZoneInfo zone) =>
        today >= localDay(lastHeard, zone).AddDays(DueAfterDays[Math.Clamp(box, 1, LastBox) - 1]);

    public void found(DateTimeOffset at, TimeZoneInfo zone)
    {
        if (dueOn(localDay(at, zone), zone)) box = Math.Min(box + 1, LastBox);
        firstTry++;
        lastHeard = at;
    }

    public void missed(DateTimeOffset at)
    {
        box = 1;
        misses++;
        lastHeard = at;
    }

    public static DateOnly localDay(DateTimeOffset at, TimeZoneInfo zone) => DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(at, zone).DateTime);
}
