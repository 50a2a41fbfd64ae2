namespace Pebblonia.Game;

/// <summary>One drag-piece kind: its class, its scene field names and its feedback profile.</summary>
public sealed record PieceRow(
    Type type,
    string targetField,
    string? effectField,
    IReadOnlyList<string> soundFields,
    FeedbackProfile profile,
    Func<bool> isPlaced,
    Func<NodeScript> create)
{
    public string name => type.Name;
}

/// <summary>One completion watcher: its class, its panel field and its tested set, in order of evaluation.</summary>
public sealed record WatcherRow(Type type, string panelField, IReadOnlyList<string> testedKinds, Func<NodeScript> create)
{
    public string name => type.Name;
    internal Func<bool>[] tested = [];
}

/// <summary>
/// Every drag-and-snap kind of the game in one table, to be read row by row against the list of levels:
/// per piece its target field, effect field, sound field(s) and profile; per watcher its panel field and tested set.
/// </summary>
public static class LevelCatalogue
{
    public static readonly IReadOnlyList<PieceRow> pieces =
    [
        // Group L1: five pictures onto their words.
        Piece<L1_ob1>("L1_ob1_B", "L1_ps1", FeedbackProfile.SnapOnly, "ye"),
        Piece<L1_ob2>("L1_ob2_B", "L1_ps2", FeedbackProfile.SnapOnly, "ye"),
        Piece<L1_ob3>("L1_ob3_B", "L1_ps3", FeedbackProfile.SnapOnly, "clap"),
        Piece<L1_ob4>("L1_ob4_B", "L1_ps4", FeedbackProfile.SnapOnly, "clap"),
        Piece<L1_ob5>("L1_ob5_B", "L1_ps5", FeedbackProfile.SnapOnly, "clap"),

        // One kind of every other profile, ahead of their levels.
        Piece<L2_ob2>("L2_ob2_B", "L2_ps2", FeedbackProfile.PressAndSnap, "folding"),
        Piece<L6_ob1>("L6_ob1_B", "L6_ps1", FeedbackProfile.TwoSounds, "SwooshIn", "clap"),
        Piece<Hare>("harePlace", null, FeedbackProfile.SnapSoundOnly, "SwooshIn"),
        Piece<Koala>("koalaPlace", null, FeedbackProfile.Silent),
    ];

    public static readonly IReadOnlyList<WatcherRow> watchers =
    [
        Watcher<gc1>("winText", "L1_ob1", "L1_ob2", "L1_ob3", "L1_ob4", "L1_ob5"),
    ];

    static readonly Dictionary<Type, PieceRow> pieceByType = pieces.ToDictionary(r => r.type);
    static readonly Dictionary<Type, WatcherRow> watcherByType = watchers.ToDictionary(r => r.type);

    static LevelCatalogue()
    {
        var byName = pieces.ToDictionary(r => r.name, StringComparer.Ordinal);
        foreach (var w in watchers)
            w.tested = w.testedKinds.Select(k => byName.TryGetValue(k, out var row)
                ? row.isPlaced
                : throw new InvalidOperationException($"watcher {w.name} tests unknown piece kind {k}")).ToArray();
    }

    public static PieceRow piece(Type kind) => pieceByType[kind];
    public static WatcherRow watcher(Type kind) => watcherByType[kind];

    /// <summary>Adds every piece and watcher kind, with its scene field names, to a registry.</summary>
    public static void register(KindRegistry registry)
    {
        foreach (var row in pieces) registry.add(new ScriptKind(row.name, row.type, row.create, pieceFields(row)));
        foreach (var row in watchers) registry.add(new ScriptKind(row.name, row.type, row.create, watcherFields(row)));
    }

    static PieceRow Piece<T>(string target, string? effect, FeedbackProfile profile, params string[] sounds)
        where T : DragPiece<T>, new()
    {
        if ((effect is not null) != profile.hasEffect() || sounds.Length != profile.soundFields() && typeof(T) != typeof(Koala))
            throw new InvalidOperationException($"catalogue row {typeof(T).Name} does not fit its profile {profile}");
        return new PieceRow(typeof(T), target, effect, sounds, profile, static () => DragPiece<T>.locked, static () => new T());
    }

    static WatcherRow Watcher<T>(string panel, params string[] tested) where T : CompletionWatcher<T>, new() =>
        new(typeof(T), panel, tested, static () => new T());

    /// <summary>Declaration order: target, initialPosition, mousePosition, deltaX, deltaY, then effect and sounds.</summary>
    static List<FieldSlot> pieceFields(PieceRow row)
    {
        var fields = new List<FieldSlot>
        {
            new(row.targetField, typeof(SceneNode), static (s, v) => ((ISceneBoundPiece)s).target = (SceneNode)v!),
            new("initialPosition", typeof(Vec2), null),
            new("mousePosition", typeof(Vec2), null),
            new("deltaX", typeof(float), null),
            new("deltaY", typeof(float), null),
        };
        if (row.effectField is not null)
            fields.Add(new(row.effectField, typeof(BurstEffect), static (s, v) => ((ISceneBoundPiece)s).effect = (BurstEffect)v!));
        foreach (var sound in row.soundFields) fields.Add(new(sound, typeof(SoundEmitter), null));
        return fields;
    }

    static List<FieldSlot> watcherFields(WatcherRow row) =>
        [new(row.panelField, typeof(SceneNode), static (s, v) => ((ISceneBoundWatcher)s).panel = (SceneNode)v!)];
}

/// <summary>The scene-set fields of every piece kind, whatever the kind names them.</summary>
interface ISceneBoundPiece
{
    SceneNode target { set; }
    BurstEffect effect { set; }
}

/// <summary>The panel field of every watcher kind, whatever the kind names it.</summary>
interface ISceneBoundWatcher
{
    SceneNode panel { set; }
}
