namespace Pebblonia.Tests.Game.Progress;

/// <summary>
/// A week of real play on the record's clock: every morning a round of the first unit's listening game, with a
/// word or two missed, and on some days a round of the second; the minutes played each day differ.
/// </summary>
static class WeekOfPlay
{
    public static readonly int[] minutesEachDay = [12, 20, 0, 8, 25, 15, 18];

    /// <summary>Plays the week; the clock ends on its last day.</summary>
    public static void play(WordRecord record, TestClock clock)
    {
        for (int day = 0; day < minutesEachDay.Length; day++)
        {
            if (day > 0) clock.days(1);
            if (minutesEachDay[day] == 0) continue;
            round(record, "Listen1", seed: day + 1, missEvery: 4);
            if (day % 2 == 0) round(record, "Listen2", seed: day + 11, missEvery: 3);
            // The rounds' own time counts too: the day is topped up to its minutes.
            record.played(Math.Max(0, minutesEachDay[day] * 60 - record.secondsPlayedToday));
            record.flush();
        }
    }

    /// <summary>One round of ten words, every <paramref name="missEvery"/>th missed once before it is found.</summary>
    static void round(WordRecord record, string scene, int seed, int missEvery)
    {
        var host = Harness.shipped(scene, s => s.with(new WordDraws(seed)).with(record));
        var game = host.node("game").firstAttached<listen_find>()!;
        host.frames();
        host.seconds(game.firstWordAfter + 0.1);
        for (int i = 0; i < game.words; i++)
        {
            var word = host.node(host.soundsPlayed.Last(s => s.node.StartsWith("choices/")).node);
            if (shown(host).Count == 1) host.seconds(listen_find.IntroduceFor);
            if (i % missEvery == missEvery - 1)
            {
                host.clickNode(shown(host).First(c => c != word).path);
                host.seconds(listen_find.WordAgainAfter + 0.1);
            }
            host.clickNode(word.path);
            host.seconds(listen_find.NextWordAfter);
        }
    }

    static List<SceneNode> shown(HeadlessHost host)
    {
        var choices = host.node("choices");
        return Enumerable.Range(0, choices.childCount).Select(choices.childAt)
            .SelectMany(f => Enumerable.Range(0, f.childCount).Select(f.childAt)).Where(c => c.activeSelf).ToList();
    }
}
