/*
 * Ties each drag-piece type and each completion-watcher type to the scene field names, sounds and
 * factory it needs, and hands the result to a kind registry. Rows are built once, during static
 * initialization: the piece and watcher helpers turn a type and its names into a row, and the
 * static constructor then links each watcher to the pieces it tests. After that, callers look a
 * row up by type, or call register, which turns every row into a ScriptKind with a list of field
 * slots. The slots store scene values through the two interfaces at the end, so a kind's own field
 * names matter only as text. A row that breaks a rule throws during initialization, so the whole
 * class becomes unusable rather than one level.
 */
using System.Diagnostics.CodeAnalysis;

namespace Pebblonia.Game;

/// <summary>
/// Every drag-and-snap kind of the game in one table, to be read row by row against the list of levels:
/// per piece its target field, effect field, sound field(s) and profile; per watcher its panel field and tested set.
/// The first catalogue's rows are written here by hand; those of every later level are generated from
/// tools/scenes/content.py into LevelCatalogue.g.cs.
/// </summary>
public static partial class LevelCatalogue
{
    /// <summary>
    /// Each row names the type once as T, and the table is evaluated a single time, top to bottom,
    /// with the generated rows spread in at the end. Sound names must be given in playing order,
    /// since TwoSounds tells its emitters apart by index. A type may appear in one row only,
    /// because the dictionaries below are keyed by it. The row order is also the order in which
    /// register adds the kinds, so a row inserted in the middle shifts all later ones.
    /// </summary>
    public static readonly IReadOnlyList<PieceRow> pieces =
    [
        // L1: five pictures onto their words.
        piece<L1_ob1>("L1_ob1_B", "L1_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<L1_ob2>("L1_ob2_B", "L1_ps2", FeedbackProfile.SnapOnly, "ye"),
        piece<L1_ob3>("L1_ob3_B", "L1_ps3", FeedbackProfile.SnapOnly, "clap"),
        piece<L1_ob4>("L1_ob4_B", "L1_ps4", FeedbackProfile.SnapOnly, "clap"),
        piece<L1_ob5>("L1_ob5_B", "L1_ps5", FeedbackProfile.SnapOnly, "clap"),

        // L2: actions; ob7 is a bonus piece with no effect.
        piece<L2_ob1>("L2_ob1_B", "L2_ps1", FeedbackProfile.PressAndSnap, "SwooshIn"),
        piece<L2_ob2>("L2_ob2_B", "L2_ps2", FeedbackProfile.PressAndSnap, "folding"),
        piece<L2_ob3>("L2_ob3_B", "L2_ps3", FeedbackProfile.PressAndSnap, "flying"),
        piece<L2_ob4>("L2_ob4_B", "L2_ps4", FeedbackProfile.PressAndSnap, "catching"),
        piece<L2_ob5>("L2_ob5_B", "L2_ps5", FeedbackProfile.PressAndSnap, "crying"),
        piece<L2_ob6>("L2_ob6_B", "L2_ps6", FeedbackProfile.PressAndSnap, "clapping"),
        piece<L2_ob7>("L2_ob7_B", null, FeedbackProfile.SnapSoundOnly, "SwooshIn"),

        // L3: more actions.
        piece<L3_ob1>("L3_ob1_B", "L3_ps1", FeedbackProfile.PressAndSnap, "pouring"),
        piece<L3_ob2>("L3_ob2_B", "L3_ps2", FeedbackProfile.PressAndSnap, "raining"),
        piece<L3_ob3>("L3_ob3_B", "L3_ps3", FeedbackProfile.PressAndSnap, "reading"),
        piece<L3_ob4>("L3_ob4_B", "L3_ps4", FeedbackProfile.PressAndSnap, "running"),
        piece<L3_ob5>("L3_ob5_B", "L3_ps5", FeedbackProfile.PressAndSnap, "sharping"),
        piece<L3_ob6>("L3_ob6_B", "L3_ps6", FeedbackProfile.PressAndSnap, "riding"),

        // L4: things to do.
        piece<L4_ob1>("L4_ob1_B", "L4_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<L4_ob2>("L4_ob2_B", "L4_ps2", FeedbackProfile.PressAndSnap, "pick_nose"),
        piece<L4_ob3>("L4_ob3_B", "L4_ps3", FeedbackProfile.PressAndSnap, "close_eyes"),
        piece<L4_ob4>("L4_ob4_B", "L4_ps4", FeedbackProfile.PressAndSnap, "wash_veg"),

        // L5: ob1 sounds on press too; ob5 plays the effect in its field L2_ps5; ob6 has no effect.
        piece<L5_ob1>("L5_ob1_B", "L5_ps1", FeedbackProfile.PressAndSnap, "SwooshIn"),
        piece<L5_ob2>("L5_ob2_B", "L5_ps2", FeedbackProfile.SnapOnly, "SwooshIn"),
        piece<L5_ob3>("L5_ob3_B", "L5_ps3", FeedbackProfile.SnapOnly, "SwooshIn"),
        piece<L5_ob4>("L5_ob4_B", "L5_ps4", FeedbackProfile.SnapOnly, "SwooshIn"),
        piece<L5_ob5>("L5_ob5_B", "L2_ps5", FeedbackProfile.SnapOnly, "SwooshIn"),
        piece<L5_ob6>("L5_ob6_B", null, FeedbackProfile.SnapSoundOnly, "SwooshIn"),

        // L6: ob1 to ob8 swoosh on press and clap on snap; ob9 to ob12 are bonus pieces.
        piece<L6_ob1>("L6_ob1_B", "L6_ps1", FeedbackProfile.TwoSounds, "SwooshIn", "clap"),
        piece<L6_ob2>("L6_ob2_B", "L6_ps2", FeedbackProfile.TwoSounds, "SwooshIn", "clap"),
        piece<L6_ob3>("L6_ob3_B", "L6_ps3", FeedbackProfile.TwoSounds, "SwooshIn", "clap"),
        piece<L6_ob4>("L6_ob4_B", "L6_ps4", FeedbackProfile.TwoSounds, "SwooshIn", "clap"),
        piece<L6_ob5>("L6_ob5_B", "L6_ps5", FeedbackProfile.TwoSounds, "SwooshIn", "clap"),
        piece<L6_ob6>("L6_ob6_B", "L6_ps6", FeedbackProfile.TwoSounds, "SwooshIn", "clap"),
        piece<L6_ob7>("L6_ob7_B", "L6_ps7", FeedbackProfile.TwoSounds, "SwooshIn", "clap"),
        piece<L6_ob8>("L6_ob8_B", "L6_ps8", FeedbackProfile.TwoSounds, "SwooshIn", "clap"),
        piece<L6_ob9>("L6_ob9_B", "L6_ps9", FeedbackProfile.PressAndSnap, "SwooshIn"),
        piece<L6_ob10>("L6_ob10_B", "L6_ps10", FeedbackProfile.PressAndSnap, "SwooshIn"),
        piece<L6_ob11>("L6_ob11_B", "L6_ps11", FeedbackProfile.PressAndSnap, "SwooshIn"),
        piece<L6_ob12>("L6_ob12_B", "L6_ps12", FeedbackProfile.PressAndSnap, "SwooshIn"),

        // L7: every kind has a field named L7_ps1; ob9 to ob12 are bonus pieces.
        piece<L7_ob1>("L7_ob1_B", "L7_ps1", FeedbackProfile.PressAndSnap, "ye"),
        piece<L7_ob2>("L7_ob2_B", "L7_ps1", FeedbackProfile.PressAndSnap, "ye"),
        piece<L7_ob3>("L7_ob3_B", "L7_ps1", FeedbackProfile.PressAndSnap, "ye"),
        piece<L7_ob4>("L7_ob4_B", "L7_ps1", FeedbackProfile.PressAndSnap, "ye"),
        piece<L7_ob5>("L7_ob5_B", "L7_ps1", FeedbackProfile.PressAndSnap, "ye"),
        piece<L7_ob6>("L7_ob6_B", "L7_ps1", FeedbackProfile.PressAndSnap, "ye"),
        piece<L7_ob7>("L7_ob7_B", "L7_ps1", FeedbackProfile.PressAndSnap, "ye"),
        piece<L7_ob8>("L7_ob8_B", "L7_ps1", FeedbackProfile.PressAndSnap, "ye"),
        piece<L7_ob9>("L7_ob9_B", "L7_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<L7_ob10>("L7_ob10_B", "L7_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<L7_ob11>("L7_ob11_B", "L7_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<L7_ob12>("L7_ob12_B", "L7_ps1", FeedbackProfile.SnapOnly, "ye"),

        // L8, L8a and L8b: every kind has a field named L8_ps1; L8_ob4 is a bonus piece.
        piece<L8_ob1>("L8_ob1_B", "L8_ps1", FeedbackProfile.PressAndSnap, "SwooshIn"),
        piece<L8_ob2>("L8_ob2_B", "L8_ps1", FeedbackProfile.PressAndSnap, "SwooshIn"),
        piece<L8_ob3>("L8_ob3_B", "L8_ps1", FeedbackProfile.PressAndSnap, "SwooshIn"),
        piece<L8_ob4>("L8_ob4_B", "L8_ps1", FeedbackProfile.PressAndSnap, "SwooshIn"),
        piece<L8a_ob1>("L8a_ob1_B", "L8_ps1", FeedbackProfile.PressAndSnap, "SwooshIn"),
        piece<L8a_ob2>("L8a_ob2_B", "L8_ps1", FeedbackProfile.PressAndSnap, "SwooshIn"),
        piece<L8a_ob3>("L8a_ob3_B", "L8_ps1", FeedbackProfile.PressAndSnap, "SwooshIn"),
        piece<L8b_ob1>("L8b_ob1_B", "L8_ps1", FeedbackProfile.PressAndSnap, "SwooshIn"),
        piece<L8b_ob2>("L8b_ob2_B", "L8_ps1", FeedbackProfile.PressAndSnap, "SwooshIn"),
        piece<L8b_ob3>("L8b_ob3_B", "L8_ps1", FeedbackProfile.PressAndSnap, "SwooshIn"),

        // L8c.
        piece<L8c_ob1>("L8c_ob1_B", "L8c_ps1", FeedbackProfile.PressAndSnap, "SwooshIn"),
        piece<L8c_ob2>("L8c_ob2_B", "L8c_ps1", FeedbackProfile.PressAndSnap, "SwooshIn"),
        piece<L8c_ob3>("L8c_ob3_B", "L8c_ps1", FeedbackProfile.PressAndSnap, "SwooshIn"),

        // s1_3: ob11 to ob13 are bonus pieces.
        piece<s1_3_ob1>("s1_3_ob1_B", "s1_3_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<s1_3_ob2>("s1_3_ob2_B", "s1_3_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<s1_3_ob3>("s1_3_ob3_B", "s1_3_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<s1_3_ob4>("s1_3_ob4_B", "s1_3_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<s1_3_ob5>("s1_3_ob5_B", "s1_3_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<s1_3_ob6>("s1_3_ob6_B", "s1_3_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<s1_3_ob7>("s1_3_ob7_B", "s1_3_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<s1_3_ob8>("s1_3_ob8_B", "s1_3_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<s1_3_ob9>("s1_3_ob9_B", "s1_3_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<s1_3_ob10>("s1_3_ob10_B", "s1_3_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<s1_3_ob11>("s1_3_ob11_B", "s1_3_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<s1_3_ob12>("s1_3_ob12_B", "s1_3_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<s1_3_ob13>("s1_3_ob13_B", "s1_3_ps1", FeedbackProfile.SnapOnly, "ye"),

        // s1_4.
        piece<s1_4_ob1>("s1_4_ob1_B", "s1_4_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<s1_4_ob2>("s1_4_ob2_B", "s1_4_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<s1_4_ob3>("s1_4_ob3_B", "s1_4_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<s1_4_ob4>("s1_4_ob4_B", "s1_4_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<s1_4_ob5>("s1_4_ob5_B", "s1_4_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<s1_4_ob6>("s1_4_ob6_B", "s1_4_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<s1_4_ob7>("s1_4_ob7_B", "s1_4_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<s1_4_ob8>("s1_4_ob8_B", "s1_4_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<s1_4_ob9>("s1_4_ob9_B", "s1_4_ps1", FeedbackProfile.SnapOnly, "ye"),
        piece<s1_4_ob10>("s1_4_ob10_B", "s1_4_ps1", FeedbackProfile.SnapOnly, "ye"),

        // s1_5: swoosh on press, clap on snap.
        piece<s1_5_ob1>("s1_5_ob1_B", "s1_5_ps1", FeedbackProfile.TwoSounds, "SwooshIn", "clap"),
        piece<s1_5_ob2>("s1_5_ob2_B", "s1_5_ps1", FeedbackProfile.TwoSounds, "SwooshIn", "clap"),
        piece<s1_5_ob3>("s1_5_ob3_B", "s1_5_ps1", FeedbackProfile.TwoSounds, "SwooshIn", "clap"),
        piece<s1_5_ob4>("s1_5_ob4_B", "s1_5_ps1", FeedbackProfile.TwoSounds, "SwooshIn", "clap"),
        piece<s1_5_ob5>("s1_5_ob5_B", "s1_5_ps1", FeedbackProfile.TwoSounds, "SwooshIn", "clap"),
        piece<s1_5_ob6>("s1_5_ob6_B", "s1_5_ps1", FeedbackProfile.TwoSounds, "SwooshIn", "clap"),

        // s1_7 to s1_10: ten pieces each.
        piece<s1_7_ob1>("s1_7_ob1_B", "s1_7_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_7_ob2>("s1_7_ob2_B", "s1_7_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_7_ob3>("s1_7_ob3_B", "s1_7_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_7_ob4>("s1_7_ob4_B", "s1_7_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_7_ob5>("s1_7_ob5_B", "s1_7_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_7_ob6>("s1_7_ob6_B", "s1_7_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_7_ob7>("s1_7_ob7_B", "s1_7_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_7_ob8>("s1_7_ob8_B", "s1_7_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_7_ob9>("s1_7_ob9_B", "s1_7_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_7_ob10>("s1_7_ob10_B", "s1_7_ps1", FeedbackProfile.PressAndSnap, "standup"),

        // s1_8.
        piece<s1_8_ob1>("s1_8_ob1_B", "s1_8_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_8_ob2>("s1_8_ob2_B", "s1_8_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_8_ob3>("s1_8_ob3_B", "s1_8_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_8_ob4>("s1_8_ob4_B", "s1_8_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_8_ob5>("s1_8_ob5_B", "s1_8_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_8_ob6>("s1_8_ob6_B", "s1_8_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_8_ob7>("s1_8_ob7_B", "s1_8_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_8_ob8>("s1_8_ob8_B", "s1_8_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_8_ob9>("s1_8_ob9_B", "s1_8_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_8_ob10>("s1_8_ob10_B", "s1_8_ps1", FeedbackProfile.PressAndSnap, "standup"),

        // s1_9.
        piece<s1_9_ob1>("s1_9_ob1_B", "s1_9_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_9_ob2>("s1_9_ob2_B", "s1_9_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_9_ob3>("s1_9_ob3_B", "s1_9_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_9_ob4>("s1_9_ob4_B", "s1_9_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_9_ob5>("s1_9_ob5_B", "s1_9_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_9_ob6>("s1_9_ob6_B", "s1_9_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_9_ob7>("s1_9_ob7_B", "s1_9_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_9_ob8>("s1_9_ob8_B", "s1_9_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_9_ob9>("s1_9_ob9_B", "s1_9_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_9_ob10>("s1_9_ob10_B", "s1_9_ps1", FeedbackProfile.PressAndSnap, "standup"),

        // s1_10.
        piece<s1_10_ob1>("s1_10_ob1_B", "s1_10_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_10_ob2>("s1_10_ob2_B", "s1_10_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_10_ob3>("s1_10_ob3_B", "s1_10_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_10_ob4>("s1_10_ob4_B", "s1_10_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_10_ob5>("s1_10_ob5_B", "s1_10_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_10_ob6>("s1_10_ob6_B", "s1_10_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_10_ob7>("s1_10_ob7_B", "s1_10_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_10_ob8>("s1_10_ob8_B", "s1_10_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_10_ob9>("s1_10_ob9_B", "s1_10_ps1", FeedbackProfile.PressAndSnap, "standup"),
        piece<s1_10_ob10>("s1_10_ob10_B", "s1_10_ps1", FeedbackProfile.PressAndSnap, "standup"),

        // The pair without a watcher.
        piece<Hare>("harePlace", null, FeedbackProfile.SnapSoundOnly, "SwooshIn"),
        piece<Koala>("koalaPlace", null, FeedbackProfile.Silent),

        // The levels added in tools/scenes/content.py alone: their kinds and rows are in LevelCatalogue.g.cs.
        .. topicPieces(),
    ];

    /// <summary>
    /// The range decides which pieces a level waits for, and a piece left out of it is a bonus that
    /// the watcher ignores. L6 has twelve pieces but its range is 1 to 8, so ob9 to ob12 do not
    /// count; L2 likewise stops at 6 and leaves out ob7. Widen the range when a new piece must be
    /// placed to finish the level; adding the piece row alone does not change what is tested.
    /// </summary>
    public static readonly IReadOnlyList<WatcherRow> watchers =
    [
        watcher<gc1>("winText", range("L1", 1, 5)),
        watcher<gc2>("win2", range("L2", 1, 6)),
        watcher<gc3>("win3", range("L3", 1, 6)),
        watcher<gc4>("win4", range("L4", 1, 4)),
        watcher<gc5>("win5", range("L5", 1, 4)),
        watcher<gc6>("win6", range("L6", 1, 8)),
        watcher<gc7>("win7", range("L7", 1, 8)),
        watcher<gc8>("win8", range("L8", 1, 3)),
        watcher<gc8a>("win8a", range("L8a", 1, 3)),
        watcher<gc8b>("win8b", range("L8b", 1, 3)),
        watcher<gc8c>("win8c", range("L8c", 1, 3)),
        watcher<gcs1_3>("win_s1_3", range("s1_3", 1, 10)),
        watcher<gcs1_4>("win_s1_4", range("s1_4", 1, 10)),
        watcher<gc_s1_5>("win_s1_5", range("s1_5", 1, 6)),
        watcher<s1_win7>("s1_Win77", range("s1_7", 1, 10)),
        watcher<s1_win8>("s1_Win88", range("s1_8", 1, 10)),
        watcher<s1_win9>("s1_Win99", range("s1_9", 1, 10)),
        watcher<s1_win10>("s1_Win110", range("s1_10", 1, 10)),

        // The levels added in tools/scenes/content.py alone: every kind of the group is tested.
        .. topicWatchers(),
    ];

    /// <summary>
    /// Static field initializers in one file run in textual order, so this must stay below pieces;
    /// moved above it, it would read a null list. ToDictionary throws on a repeated key, which
    /// rejects a type listed in two rows.
    /// </summary>
    static readonly Dictionary<Type, PieceRow> pieceByType = pieces.ToDictionary(r => r.type);
    /// <summary>
    /// Depends on watchers in the same way, and so must stay below it. It holds the same row
    /// objects as the list, so the tested array filled in later by the static constructor is also
    /// seen through this dictionary.
    /// </summary>
    static readonly Dictionary<Type, WatcherRow> watcherByType = watchers.ToDictionary(r => r.type);

    /// <summary>
    /// Runs after all static field initializers of the class, so both tables are complete here, and
    /// before any caller gets a row. Until this point a watcher row knows its pieces only by name.
    /// An exception thrown here or in an initializer reaches the caller as a
    /// TypeInitializationException, with the real message in its inner exception.
    /// </summary>
    static LevelCatalogue()
    {
        // The lookup goes by name because range produces strings such as "L8a_ob2", not types.
        // Ordinal comparison makes it case-sensitive, so the group text given to range must match
        // the type names exactly. Two rows with the same name would throw here.
        var byName = pieces.ToDictionary(r => r.name, StringComparer.Ordinal);
        // Replaces each tested name with the isPlaced member of that piece's row, keeping the
        // order of testedKinds: gc5 lists L5_ob1 to L5_ob4 and ends up with four entries. ToArray
        // forces the lookups to run now; without it the query would stay lazy, and a range
        // reaching past the last existing piece would go unnoticed until something enumerated it.
        foreach (var w in watchers)
            w.tested = w.testedKinds.Select(k => byName.TryGetValue(k, out var row)
                ? row.isPlaced
                : throw new InvalidOperationException($"watcher {w.name} tests unknown piece kind {k}")).ToArray();
    }

    /// <summary>
    /// The argument must be the exact type used in a row, as base types and interfaces are not
    /// searched. A type without a row throws KeyNotFoundException rather than giving null.
    /// </summary>
    public static PieceRow piece(Type kind) => pieceByType[kind];
    /// <summary>
    /// Has the same exact-type rule as the piece lookup, but searches watcher rows only, so passing
    /// a drag-piece type throws.
    /// </summary>
    public static WatcherRow watcher(Type kind) => watcherByType[kind];

    /// <summary>Adds every piece and watcher kind, with its scene field names, to a registry.</summary>
    public static void register(KindRegistry registry)
    {
        // Passes the row's create delegate on without calling it, so registering builds no pieces.
        // All pieces go in before the first watcher, each group in table order.
        foreach (var row in pieces) registry.add(new ScriptKind(row.name, row.type, row.create, pieceFields(row)));
        // Reads rows whose tested entries are already linked, because calling any static member of
        // this class makes its static constructor finish first.
        foreach (var row in watchers) registry.add(new ScriptKind(row.name, row.type, row.create, watcherFields(row)));
    }

    /// <summary>
    /// Builds one piece row and checks it against its profile. T must derive from
    /// DragPiece&lt;T&gt; with itself as the argument, which gives each kind its own closed base
    /// type and therefore its own static members. The attribute tells the trimmer to keep the
    /// members of T listed in ScriptKind.Bound. With no sound arguments, as for Koala, sounds is an
    /// empty array and not null.
    /// </summary>
    static PieceRow piece<[DynamicallyAccessedMembers(ScriptKind.Bound)] T>(string target, string? effect, FeedbackProfile profile, params string[] sounds)
        where T : DragPiece<T>, new()
    {
        // Effect and sound count must both agree with the profile. L2_ob7 passes: its effect is
        // null, SnapSoundOnly has no effect, and it has one sound where one is expected. A
        // TwoSounds row given only "SwooshIn" would throw, since 1 is not 2. pieceFields relies on
        // this check and does not look at the profile again. A new profile value must therefore be
        // covered in both hasEffect and soundFields.
        if ((effect is not null) != profile.hasEffect() || sounds.Length != profile.soundFields())
            throw new InvalidOperationException($"catalogue row {typeof(T).Name} does not fit its profile {profile}");
        // Both lambdas are static and capture nothing; they depend only on T. The first reads
        // locked at each call, so it reports the current state and not the one at table creation.
        // Because locked is a static member of DragPiece<T>, it is one value per kind, shared by
        // all instances of that kind. The second makes a new instance per call.
        return new PieceRow(typeof(T), target, effect, sounds, profile, static () => DragPiece<T>.locked, static () => new T());
    }

    /// <summary>A generated level's kind (LevelCatalogue.g.cs): target kind + "_B", the group's one effect, its word on press and snap.</summary>
    static PieceRow topic<[DynamicallyAccessedMembers(ScriptKind.Bound)] T>(string group) where T : DragPiece<T>, new() =>
        piece<T>($"{typeof(T).Name}_B", $"{group}_ps1", FeedbackProfile.PressAndSnap, "word");

    /// <summary>
    /// Stores the tested names without checking them; a wrong name is found only when the static
    /// constructor looks it up. As with pieces, the row carries a factory, so no watcher exists
    /// until the delegate is called.
    /// </summary>
    static WatcherRow watcher<[DynamicallyAccessedMembers(ScriptKind.Bound)] T>(string panel, string[] tested) where T : CompletionWatcher<T>, new() =>
        new(typeof(T), panel, tested, static () => new T());

    /// <summary>"L2", 1, 6: the kinds L2_ob1 to L2_ob6, in ascending order.</summary>
    static string[] range(string group, int first, int last) =>
        Enumerable.Range(first, last - first + 1).Select(n => $"{group}_ob{n}").ToArray();

    /// <summary>Declaration order: target, initialPosition, mousePosition, deltaX, deltaY, then effect and sounds.</summary>
    static List<FieldSlot> pieceFields(PieceRow row)
    {
        // These five slots are the same for every piece, apart from the name of the first. For
        // L6_ob1 the full list has eight: L6_ob1_B, the four fixed ones, L6_ps1, SwooshIn and
        // clap; for Koala it stops at these five. Only the target slot has a setter here, which
        // casts the instance to ISceneBoundPiece, so one static lambda serves every kind whatever
        // its field is called. The other four give a name and a type with a null setter.
        var fields = new List<FieldSlot>
        {
            new(row.targetField, typeof(SceneNode), static (s, v) => ((ISceneBoundPiece)s).target = (SceneNode)v!),
            new("initialPosition", typeof(Vec2), null),
            new("mousePosition", typeof(Vec2), null),
            new("deltaX", typeof(float), null),
            new("deltaY", typeof(float), null),
        };
        // Null means the kind has no such field, so the slot is left out altogether instead of
        // being added empty; the sounds then move up one place. The value must be a BurstEffect or
        // null, as any other type fails in the cast.
        if (row.effectField is not null)
            fields.Add(new(row.effectField, typeof(BurstEffect), static (s, v) => ((ISceneBoundPiece)s).effect = (BurstEffect)v!));
        // Keeps the order of the row, so for TwoSounds the press sound comes before the snap
        // sound. These slots have no setter, and there is no interface member for sounds to assign
        // through.
        foreach (var sound in row.soundFields) fields.Add(new(sound, typeof(SoundEmitter), null));
        return fields;
    }

    /// <summary>
    /// A watcher has a single scene field, its panel. The pieces it tests are not fields: they come
    /// from the catalogue through the static constructor, so a scene cannot change them.
    /// </summary>
    static List<FieldSlot> watcherFields(WatcherRow row) =>
        [new(row.panelField, typeof(SceneNode), static (s, v) => ((ISceneBoundWatcher)s).panel = (SceneNode)v!)];
}

/// <summary>The scene-set fields of every piece kind, whatever the kind names them.</summary>
interface ISceneBoundPiece
{
    /// <summary>
    /// Written by the first slot of pieceFields, whose name differs by kind, for example L1_ob1_B
    /// or harePlace. It can only be set here; reading goes through boundTarget.
    /// </summary>
    SceneNode target { set; }
    /// <summary>
    /// Reached from pieceFields only for rows that name an effect field. For L2_ob7, Hare or Koala
    /// no slot leads to it.
    /// </summary>
    BurstEffect effect { set; }
    /// <summary>
    /// Nullable, unlike the setter's type, so a reader must handle a piece that has no target.
    /// </summary>
    SceneNode? boundTarget { get; }
    /// <summary>
    /// A reader must expect null here, since some profiles have no effect field at all.
    /// </summary>
    BurstEffect? boundEffect { get; }
}

/// <summary>The panel field of every watcher kind, whatever the kind names it.</summary>
interface ISceneBoundWatcher
{
    /// <summary>
    /// Written by the one slot of watcherFields, under names as different as winText and s1_Win110.
    /// The slot's setter casts to this interface, so a watcher type that does not implement it
    /// would fail when the panel is assigned.
    /// </summary>
    SceneNode panel { set; }
    /// <summary>
    /// Gives the panel back for reading and may be null, so check it before use.
    /// </summary>
    SceneNode? boundPanel { get; }
}
