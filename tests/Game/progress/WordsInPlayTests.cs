/*
 * Plays rounds of the listening game in a headless host and checks the word record both ways: what
 * a round writes into it, and how its contents order and introduce the next round's words. A test
 * gets its host from start with the first word already asked; playRound, or a loop in the test,
 * then reads the word asked, waits out an introduction and finds it, and nextRound leads from the
 * win panel to the next first word. Host and test share one record, so a test can also change it
 * between rounds. Waiting in the host does not move the record's clock: its day changes only where
 * a test moves it.
 */
namespace Pebblonia.Tests.Game.Progress;

/// <summary>
/// The word record in real play: "Listen and find" in the shipped scenes writes what the child found and missed,
/// and the next round asks first for the words due again, then brings in a few new ones, each shown and said first.
/// </summary>
[Collection(PlacedFlagsCollection.name)]
public sealed class WordsInPlayTests
{
    const string TryAgain = "sounds/try_again.wav";

    /// <summary>
    /// The seed fixes the draws, so a run can be repeated. The wait ends just past the first word's
    /// delay, since asked needs a word already being asked.
    /// </summary>
    static HeadlessHost start(WordRecord? record, int seed = 7)
    {
        var host = Harness.shipped("Listen1", s => record is null ? s.with(new WordDraws(seed)) : s.with(new WordDraws(seed)).with(record));
        host.frames();
        host.seconds(game(host).firstWordAfter + 0.1);
        return host;
    }

    static listen_find game(HeadlessHost host) => host.node("game").firstAttached<listen_find>()!;

    /// <summary>
    /// Takes the active grandchildren of "choices", the pictures on show. A count of one means a
    /// new word is being introduced.
    /// </summary>
    static List<SceneNode> shown(HeadlessHost host)
    {
        var choices = host.node("choices");
        return Enumerable.Range(0, choices.childCount).Select(choices.childAt)
            .SelectMany(f => Enumerable.Range(0, f.childCount).Select(f.childAt)).Where(c => c.activeSelf).ToList();
    }

    /// <summary>The picture whose word the game is asking for.</summary>
    static SceneNode asked(HeadlessHost host) => game(host).asking!;

    /// <summary>
    /// The word must be past its introduction, where a tap does not count. Afterwards the next word
    /// is being asked or, after the last, the win panel is up.
    /// </summary>
    static void find(HeadlessHost host, SceneNode word)
    {
        host.clickNode(word.path);
        host.seconds(listen_find.NextWordAfter);
    }

    /// <summary>One round: the words in <paramref name="missOnce"/> missed once before they are found, and every new word waited through.</summary>
    static List<(string word, bool introduced)> playRound(HeadlessHost host, params string[] missOnce)
    {
        var round = new List<(string, bool)>();
        for (int i = 0; i < game(host).words; i++)
        {
            var word = asked(host);
            // Read before the wait, because the other pictures join once the introduction is over.
            bool introduced = shown(host).Count == 1;
            if (introduced) host.seconds(listen_find.IntroduceFor);
            if (missOnce.Contains(word.name))
            {
                // Any other picture on show makes the miss; the wait then lets the word be asked
                // again before it is clicked.
                host.clickNode(shown(host).First(c => c != word).path);
                host.seconds(listen_find.WordAgainAfter + 0.1);
            }
            find(host, word);
            round.Add((word.name, introduced));
        }
        Assert.True(host.node("winPanel").activeSelf);
        return round;
    }

    static void nextRound(HeadlessHost host)
    {
        host.clickNode("winPanel/next");
        host.seconds(listen_find.NewRoundAfter + 0.05);
    }

    [Fact]
    public void a_round_played_writes_each_word_found_at_the_first_try_or_missed_into_the_file()
    {
        using var folder = new RecordFolder();
        var clock = TestClock.monday();
        var host = start(folder.open(clock));
        // The first word asked, which is why Skip(1) below leaves just the words found at the
        // first try.
        string missed = asked(host).name;
        var round = playRound(host, missed);
        Assert.DoesNotContain(round, w => w.introduced);   // a child the game has not met plays as always

        var read = folder.open(clock);
        Assert.Equal(round.Select(w => w.word).Order(), read.words.Keys.Order());
        // The find after the miss adds nothing to firstTry, and the word stays in box 1.
        Assert.Equal((0, 1, 1), (read.statsOf(missed)!.firstTry, read.statsOf(missed)!.misses, read.statsOf(missed)!.box));
        foreach (var (word, _) in round.Skip(1))
            Assert.Equal((1, 0, 2, clock.now), (read.statsOf(word)!.firstTry, read.statsOf(word)!.misses, read.statsOf(word)!.box, read.statsOf(word)!.lastHeard));
    }

    [Fact]
    public void the_next_round_asks_the_missed_words_first_then_three_new_ones_each_shown_and_said_first_then_the_rest()
    {
        var clock = TestClock.monday();
        var record = new WordRecord(clock);
        var host = start(record);
        var first = playRound(host);
        // Both were found minutes ago and stand in box 2, due tomorrow; the miss puts them back in
        // box 1, due at once.
        string[] missed = [first[3].word, first[7].word];
        foreach (var w in missed) record.missed(w);   // as if missed in another round this morning

        nextRound(host);
        var word = asked(host);
        Assert.Contains(word.name, missed);
        var second = new List<(string word, bool introduced)>();
        for (int i = 0; i < 10; i++)
        {
            word = asked(host);
            if (record.stageOf(word.name) == WordStage.notMet)
            {
                // A new word: its picture alone, lit, in the middle; the word said; a tap on it does not count yet.
                Assert.Equal([word], shown(host));
                Assert.True(word.firstAttached<Glow>()!.lit);
                Assert.Equal(host.node("spots").worldPosition, word.worldPosition);
                host.clickNode(word.path);
                Assert.Equal(WordStage.notMet, record.stageOf(word.name));
                // Counted after the early tap, so the one sound expected below is the word said
                // again when the introduction ends.
                int said = host.soundsPlayed.Count;
                host.seconds(listen_find.IntroduceFor);
                // Then asked among the others, and said again.
                Assert.InRange(shown(host).Count, 3, 4);
                Assert.Equal(word.path, Assert.Single(host.soundsPlayed.Skip(said)).node);
                second.Add((word.name, true));
            }
            else second.Add((word.name, false));
            find(host, word);
        }
        Assert.Equal(missed.Order(), second.Take(2).Select(w => w.word).Order());
        // Two due, three new, then five of the eight other words from the first round, which are
        // not due until tomorrow: ten in all.
        Assert.Equal([false, false, true, true, true, false, false, false, false, false], second.Select(w => w.introduced));
        Assert.Equal(second.Count, second.Select(w => w.word).Distinct().Count());
        Assert.All(second.Skip(5), w => Assert.Contains(w.word, first.Select(f => f.word)));
    }

    [Fact]
    public void a_day_later_every_word_met_yesterday_is_due_and_comes_before_any_new_one()
    {
        var clock = TestClock.monday();
        var record = new WordRecord(clock);
        var host = start(record);
        var monday = playRound(host).Select(w => w.word).ToList();
        // Box 2 waits one day, so all ten words are due and fill the round, leaving no place for a
        // new one; each find then moves its word to box 3.
        clock.days(1);
        nextRound(host);
        var tuesday = playRound(host);
        Assert.Equal(monday.Order(), tuesday.Select(w => w.word).Order());
        Assert.All(monday, w => Assert.Equal(3, record.statsOf(w)!.box));
    }

    [Fact]
    public void with_no_record_or_an_empty_one_the_round_is_the_same()
    {
        List<(string, string)> round(WordRecord? record)
        {
            var host = start(record, seed: 3);
            var words = new List<(string, string)>();
            for (int i = 0; i < 10; i++)
            {
                var word = asked(host);
                // The pictures are noted from left to right, so the comparison covers the choices
                // and their places as well as the order of the words.
                words.Add((word.name, string.Join(" ", shown(host).OrderBy(c => c.worldPosition.x).Select(c => c.name))));
                find(host, word);
            }
            return words;
        }
        Assert.Equal(round(null), round(new WordRecord(TestClock.monday())));
    }
}
