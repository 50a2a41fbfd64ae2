/*
 * Holds the tables of LevelCatalogue and the fields in the kind registry to what the scenes rely
 * on: names, order, counts and profiles. isTopic divides the catalogue in two. The first catalogue
 * is pinned to exact numbers and names, while topic groups must only follow a naming rule, so they
 * can grow without a change here. The last test writes the static placed flags, state shared by
 * the whole process.
 */
using System.Reflection;

namespace Pebblonia.Tests.Game;

/// <summary>
/// xUnit runs the classes of one collection one after another. The placed flags are static, so a
/// class that plays levels at the same time would disturb the last test.
/// </summary>
[Collection(PlacedFlagsCollection.name)]
public sealed class CatalogueTests
{
    static readonly KindRegistry kinds = GameKinds.create();

    /// <summary>
    /// FlattenHierarchy lets the search find a public static field declared on a base class too. A
    /// kind without the field gives null, which fails at the first use.
    /// </summary>
    static FieldInfo lockedOf(Type kind) =>
        kind.GetField("locked", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)!;

    /// <summary>
    /// The "_ob" belongs to the match: a group named L8 would take L8_ob4 but not L8b_ob2. A
    /// group's watcher is matched by its whole name, "gc_" and the group.
    /// </summary>
    static bool isTopic(string kind) => LevelCatalogue.topicGroups.Any(g => kind.StartsWith(g + "_ob", StringComparison.Ordinal) || kind == "gc_" + g);

    [Fact]
    public void the_first_catalogue_holds_136_kinds_in_five_profiles_and_18_watchers_testing_119_of_them()
    {
        var pieces = LevelCatalogue.pieces.Where(p => !isTopic(p.name)).ToList();
        Assert.Equal(136, pieces.Count);
        Assert.Equal(136, pieces.Select(p => p.name).Distinct().Count());
        var byProfile = pieces.GroupBy(p => p.profile).ToDictionary(g => g.Key, g => g.Count());
        // The five counts add up to the 136 above, and a kind with any other profile would add a
        // key and fail the comparison.
        Assert.Equal(new Dictionary<FeedbackProfile, int>
        {
            [FeedbackProfile.PressAndSnap] = 82,
            [FeedbackProfile.SnapOnly] = 36,
            [FeedbackProfile.TwoSounds] = 14,
            [FeedbackProfile.SnapSoundOnly] = 3,
            [FeedbackProfile.Silent] = 1,
        }, byProfile);

        var watchers = LevelCatalogue.watchers.Where(w => !isTopic(w.name)).ToList();
        Assert.Equal(18, watchers.Count);
        var tested = watchers.SelectMany(w => w.testedKinds).ToList();
        Assert.Equal(119, tested.Count);
        // Equal totals with and without duplicates mean that no kind is tested by two watchers.
        Assert.Equal(119, tested.Distinct().Count());
        // The 17 names left are 136 less 119, so each tested name is also a piece of the first
        // catalogue. Ordinal order puts capitals before small letters and L6_ob10 before L6_ob9.
        var untested = pieces.Select(p => p.name).Except(tested).Order(StringComparer.Ordinal);
        Assert.Equal(
            ["Hare", "Koala", "L2_ob7", "L5_ob5", "L5_ob6", "L6_ob10", "L6_ob11", "L6_ob12", "L6_ob9",
             "L7_ob10", "L7_ob11", "L7_ob12", "L7_ob9", "L8_ob4", "s1_3_ob11", "s1_3_ob12", "s1_3_ob13"],
            untested);
    }

    [Fact]
    public void each_topic_level_has_kinds_of_its_own_numbered_from_one_and_a_watcher_that_tests_them_all()
    {
        // As many as content.py lists beyond the first catalogue: a level added there needs no count changed here.
        Assert.NotEmpty(LevelCatalogue.topicGroups);
        foreach (var group in LevelCatalogue.topicGroups)
        {
            // This local hides the static registry of the same name, so the registry lookups below
            // create one anew.
            var kinds = LevelCatalogue.pieces.Where(p => p.name.StartsWith(group + "_ob", StringComparison.Ordinal)).ToList();
            // Numbers must run from 1 without a gap, in catalogue order: three kinds must be _ob1,
            // _ob2, _ob3.
            Assert.Equal(Enumerable.Range(1, kinds.Count).Select(n => $"{group}_ob{n}"), kinds.Select(k => k.name));
            Assert.All(kinds, k => Assert.Equal(FeedbackProfile.PressAndSnap, k.profile));
            var watcher = LevelCatalogue.watchers.Single(w => w.name == "gc_" + group);
            // The watcher must list the same kinds in the same order, so a kind added to the group
            // but not to its watcher fails here.
            Assert.Equal(kinds.Select(k => k.name), watcher.testedKinds);
            Assert.Equal(["win_" + group], GameKinds.create().find("gc_" + group)!.fields.Select(f => f.name));
            // Only the group's first kind has its fields checked. A group with no kinds passes the
            // comparisons of names above but fails here, where the lookup finds nothing.
            Assert.Equal([$"{group}_ob1_B", "initialPosition", "mousePosition", "deltaX", "deltaY", $"{group}_ps1", "word"],
                GameKinds.create().find($"{group}_ob1")!.fields.Select(f => f.name));
        }
        // No topic kind joins a group of the first catalogue.
        Assert.Equal(136, LevelCatalogue.pieces.Count(p => !isTopic(p.name)));
    }

    // The scene-facing fields of a few kinds, in declaration order, including the odd names.
    [Theory]
    [InlineData("L1_ob3", "L1_ob3_B", "L1_ps3", "clap")]
    [InlineData("L2_ob7", "L2_ob7_B", null, "SwooshIn")]
    [InlineData("L4_ob2", "L4_ob2_B", "L4_ps2", "pick_nose")]
    [InlineData("L5_ob5", "L5_ob5_B", "L2_ps5", "SwooshIn")]
    [InlineData("L5_ob6", "L5_ob6_B", null, "SwooshIn")]
    [InlineData("L6_ob8", "L6_ob8_B", "L6_ps8", "SwooshIn", "clap")]
    [InlineData("L6_ob12", "L6_ob12_B", "L6_ps12", "SwooshIn")]
    [InlineData("L7_ob11", "L7_ob11_B", "L7_ps1", "ye")]
    [InlineData("L8b_ob2", "L8b_ob2_B", "L8_ps1", "SwooshIn")]
    [InlineData("L8c_ob3", "L8c_ob3_B", "L8c_ps1", "SwooshIn")]
    [InlineData("s1_5_ob6", "s1_5_ob6_B", "s1_5_ps1", "SwooshIn", "clap")]
    [InlineData("s1_10_ob4", "s1_10_ob4_B", "s1_10_ps1", "standup")]
    [InlineData("Hare", "harePlace", null, "SwooshIn")]
    [InlineData("Koala", "koalaPlace", null)]
    public void each_kind_keeps_its_own_field_names(string kind, string target, string? effect, params string[] sounds)
    {
        var fields = kinds.find(kind)!.fields.Select(f => f.name);
        // The target comes first, then four fields common to the kinds, then the effect if there
        // is one, then the sounds. Koala has neither effect nor sounds, so it expects five names.
        string[] expected = [target, "initialPosition", "mousePosition", "deltaX", "deltaY", .. effect is null ? [] : new[] { effect }, .. sounds];
        Assert.Equal(expected, fields);
        // The registered name is also the name of the C# type, so renaming the class alone breaks
        // this.
        Assert.Equal(kind, kinds.find(kind)!.type.Name);
    }

    [Theory]
    [InlineData("gc1", "winText", "L1_ob1", "L1_ob5")]
    [InlineData("gc5", "win5", "L5_ob1", "L5_ob4")]
    [InlineData("gc8a", "win8a", "L8a_ob1", "L8a_ob3")]
    [InlineData("gcs1_3", "win_s1_3", "s1_3_ob1", "s1_3_ob10")]
    [InlineData("gc_s1_5", "win_s1_5", "s1_5_ob1", "s1_5_ob6")]
    [InlineData("s1_win10", "s1_Win110", "s1_10_ob1", "s1_10_ob10")]
    public void each_watcher_has_its_panel_field_and_tests_its_kinds_in_order(string watcher, string panel, string first, string last)
    {
        Assert.Equal([panel], kinds.find(watcher)!.fields.Select(f => f.name));
        var row = LevelCatalogue.watchers.Single(w => w.name == watcher);
        Assert.Equal(first, row.testedKinds[0]);
        Assert.Equal(last, row.testedKinds[^1]);
        // Takes the digits after the last "_ob": s1_3_ob10 gives 10. The numbers must then be 1,
        // 2, 3 and so on, in the order the watcher lists them.
        var numbers = row.testedKinds.Select(k => int.Parse(k[(k.LastIndexOf("_ob") + 3)..])).ToList();
        Assert.Equal(Enumerable.Range(1, numbers.Count), numbers);
    }

    [Fact]
    public void every_kind_has_a_placed_flag_of_its_own()
    {
        // A test that ran earlier in this process may have left flags set, and one of those would
        // show up in each comparison below.
        PlacedFlagsCollection.clearAll();
        var flags = LevelCatalogue.pieces.Select(p => lockedOf(p.type)).ToList();
        Assert.Equal(LevelCatalogue.pieces.Count, flags.Distinct().Count());
        for (int i = 0; i < flags.Count; i++)
        {
            flags[i].SetValue(null, true);
            // The query runs only when the assertion reads it, so the flag must stay set until
            // then. Two kinds sharing one flag would both be listed.
            var set = LevelCatalogue.pieces.Where(p => p.isPlaced()).Select(p => p.name);
            Assert.Equal([LevelCatalogue.pieces[i].name], set);
            // Cleared again so the next round starts with no flag set.
            flags[i].SetValue(null, false);
        }
    }
}
