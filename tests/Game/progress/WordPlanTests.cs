namespace Pebblonia.Tests.Game.Progress;

/// <summary>The order a round asks its words in, from the record: due, then three new, then known, then the rest.</summary>
public sealed class WordPlanTests
{
    [Fact]
    public void due_words_rank_first_then_the_first_three_new_ones_then_known_then_learning_not_due_then_the_other_new_ones()
    {
        var clock = TestClock.monday();
        var record = new WordRecord(clock);
        // Made known a week ago over four visits, learning since yesterday, missed today.
        var start = clock.now;
        foreach (int day in new[] { 0, 1, 4 }) { clock.now = start.AddDays(day); record.foundFirstTry("known"); }
        clock.now = start.AddDays(9);
        record.foundFirstTry("learning");   // box 2: due tomorrow
        record.missed("missed");            // box 1: due at once
        clock.now = start.AddDays(10);      // "known" is due on day 11, "learning" now
        record.foundFirstTry("learning2");  // box 2 again, due on day 11

        string[] words = ["new1", "known", "learning2", "new2", "missed", "new3", "learning", "new4", "new5"];
        var rank = new int[words.Length];
        WordPlan.rank(record, words, rank);
        Assert.Equal([WordPlan.New, WordPlan.Known, WordPlan.Rest, WordPlan.New, WordPlan.Due, WordPlan.New, WordPlan.Due, WordPlan.NewLater, WordPlan.NewLater], rank);

        // Nothing in the record: every word alike, so the shuffle alone decides.
        WordPlan.rank(new WordRecord(clock), words, rank);
        Assert.All(rank, r => Assert.Equal(rank[0], r));
    }
}
