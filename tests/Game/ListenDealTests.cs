using Xunit.Abstractions;

namespace Pebblonia.Tests.Game;

/// <summary>
/// The draws of every shipped listening game, dealt over many seeded rounds exactly as the game deals them: no screen
/// shows two words of one look-alike set of the word list or words of two sorts, and every word of the unit is
/// asked. A word list whose sets are not in the scenes (the scenes not made again) is caught here.
/// </summary>
public sealed class ListenDealTests(ITestOutputHelper output)
{
    const int Rounds = 20_000;

    sealed record Taught(string scene, string shows, string word, string picture, string? clip, string? sort = null);

    sealed record LookAlike(string reason, string[] words);

    static readonly List<Taught> taught = ContentPy.read<List<Taught>>("teaching");
    static readonly List<LookAlike> sets = ContentPy.read<List<LookAlike>>("look-alike");
    static readonly List<string[]> units = ContentPy.read<List<string[]>>("units");

    /// <summary>Every word the levels of a listening game's unit teach.</summary>
    static HashSet<string> unitWords(string listenScene)
    {
        var levels = units[int.Parse(listenScene["Listen".Length..]) - 1];
        return taught.Where(t => levels.Contains(t.scene)).Select(t => t.word).ToHashSet();
    }

    public static TheoryData<string> ListenScenes => new(taught.Where(t => t.shows == "listen").Select(t => t.scene).Distinct());

    [Theory]
    [MemberData(nameof(ListenScenes))]
    public void no_screen_shows_two_look_alikes_or_two_sorts_and_every_word_is_asked(string scene)
    {
        var host = Harness.shipped(scene);
        var game = host.node("game").firstAttached<listen_find>()!;
        var (deal, pictures, _) = ListenChoices.deal(game.choices, game.lookAlike, new Random(27), game.words);
        var words = taught.Where(t => t.scene == scene).ToDictionary(t => $"pictures/{t.picture}.png");
        var wordOf = pictures.Select(p => words[ListenChoices.pictureOf(p)!.image]).ToArray();
        Assert.Equal(words.Count, pictures.Length);

        var shown = new int[game.spots.childCount];
        var asked = new HashSet<string>();
        var meetings = new Dictionary<string, int>();
        int screens = 0, badScreens = 0, short_ = 0;
        for (int round = 0; round < Rounds; round++)
        {
            deal.shuffle();
            for (int i = 0; i < deal.length; i++)
            {
                int target = deal.wordAt(i);
                asked.Add(wordOf[target].word);
                deal.deal(target, shown);
                screens++;
                var on = shown.Where(c => c >= 0).Select(c => wordOf[c]).ToList();
                var faults = sets.Where(s => on.Count(t => s.words.Contains(t.word)) > 1).Select(s => string.Join("/", s.words))
                    .Concat(on.Select(t => t.sort).Distinct().Count() > 1 ? [$"sorts {string.Join("+", on.Select(t => t.sort).Distinct().Order())}"] : [])
                    .ToList();
                if (faults.Count > 0) badScreens++;
                if (on.Count < shown.Length) short_++;
                foreach (var f in faults) meetings[f] = meetings.GetValueOrDefault(f) + 1;
            }
        }
        output.WriteLine($"{scene}: {badScreens} of {screens} screens ({100.0 * badScreens / screens:0.0} %) show look-alikes or mixed sorts");
        output.WriteLine($"  {short_} screens with an empty place");
        foreach (var (what, n) in meetings.OrderByDescending(m => m.Value)) output.WriteLine($"  {what}: {n}");
        var never = unitWords(scene).Except(asked).Order().ToList();
        output.WriteLine($"  never asked: {string.Join(", ", never)}");
        Assert.Empty(meetings);
        Assert.Empty(never);
    }
}
