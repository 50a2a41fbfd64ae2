namespace Pebblonia.Tests.Game;

/// <summary>
/// Targets a finger can hit. In a 1280 × 720 window every place a child presses or drags from, in every shipped
/// scene, is at least <see cref="Smallest"/> pixels across its smaller side, about 1.6 cm on a 13-inch laptop; the
/// ones that show only later (a carousel's other cards, a book's other pages, a completion ribbon, a pop-up) count
/// as well. And every place a piece snaps onto is drawn at least as big as the piece, so the child sees where the
/// whole picture goes. Sizes are measured in window pixels through the game's own camera.
/// </summary>
[Collection(PlacedFlagsCollection.name)]
public sealed class TargetSizeTests
{
    /// <summary>The smallest side of a press target, in window pixels at 1280 × 720: 0.9 of the 16 × 9 world's units.</summary>
    const float Smallest = 72f;

    /// <summary>Rounding allowed in a comparison of two pixel sizes.</summary>
    const float Slack = 0.01f;

    static readonly SceneList list = SceneList.load(Path.Combine(Repo.assets, "scenes", "scenes.json"));


    /// <summary>A box of a node's local size, centred a local offset from the node, in window pixels.</summary>
    static Rect pixels(HeadlessHost host, SceneNode node, Vec2 size, Vec2 offset = default)
    {
        Vec3 s = node.worldScale, p = node.worldPosition;
        var centre = new Vec3(p.x + offset.x * s.x, p.y + offset.y * s.y, 0f);
        var half = new Vec3(MathF.Abs(size.x * s.x) / 2, MathF.Abs(size.y * s.y) / 2, 0f);
        Vec2 a = host.engine.camera.worldToScreen(centre - half), b = host.engine.camera.worldToScreen(centre + half);
        return new Rect(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Abs(b.x - a.x), MathF.Abs(b.y - a.y));
    }

    static Rect union(Rect a, Rect b)
    {
        float left = MathF.Min(a.x, b.x), top = MathF.Min(a.y, b.y);
        return new Rect(left, top, MathF.Max(a.x + a.width, b.x + b.width) - left, MathF.Max(a.y + a.height, b.y + b.height) - top);
    }

    static string px(Rect r) => FormattableString.Invariant($"{r.width:0.#} × {r.height:0.#} px");

    /// <summary>
    /// What takes a press on a node, as the engine tests it: its hit area (a circle as wide as its diameter), its
    /// button's face, its text field.
    /// </summary>
    static IEnumerable<(string what, Rect box)> pressAreas(HeadlessHost host, SceneNode node)
    {
        if (node.firstAttached<HitArea>() is { } area)
            yield return area.isCircle
                ? ("hit circle", pixels(host, node, new Vec2(2 * area.radius, 2 * area.radius), area.offset))
                : ("hit area", pixels(host, node, area.size, area.offset));
        if (node.firstAttached<PushButton>() is { } button) yield return ("button", pixels(host, node, button.size));
        if (node.firstAttached<TextField>() is { } field) yield return ("text field", pixels(host, node, field.size));
    }

    /// <summary>Everything drawn at a node and below it, as one box in window pixels, or null when nothing is.</summary>
    static Rect? drawnAt(HeadlessHost host, SceneNode node)
    {
        Rect? box = null;
        foreach (var n in SceneNodes.below(node).Prepend(node))
            foreach (var picture in n.allAttached<Picture>())
            {
                var r = pixels(host, n, picture.size);
                box = box is { } b ? union(b, r) : r;
            }
        return box;
    }

    /// <summary>A drag piece's place: the target of a level's piece, the outline of a matching scene's shape.</summary>
    static SceneNode? placeOf(SceneNode piece) => piece.attachedScripts.Select(static s => s switch
    {
        ISceneBoundPiece p => p.boundTarget,
        MATCH1 m => m.correctForm,
        MATCH2 m => m.correctForm,
        MATCH3 m => m.correctForm,
        _ => null,
    }).FirstOrDefault(static t => t is not null);

    /// <summary>Measures a scene's press targets and places; returns how many places it compared.</summary>
    static int check(HeadlessHost host, string scene, List<string> faults)
    {
        int places = 0;
        foreach (var node in SceneNodes.below(host.scene.root))
        {
            foreach (var (what, box) in pressAreas(host, node))
                if (MathF.Min(box.width, box.height) < Smallest - Slack)
                    faults.Add($"{scene}: {node.path}: its {what} is {px(box)}, under {Smallest} px");

            if (placeOf(node) is not { } place) continue;
            places++;
            if (node.firstAttached<Picture>() is not { } picture)
            {
                faults.Add($"{scene}: {node.path} shows no picture of its own");
                continue;
            }
            var piece = pixels(host, node, picture.size);
            if (drawnAt(host, place) is not { } drawn) faults.Add($"{scene}: {place.path}, the place of {node.path}, shows nothing");
            else if (drawn.width < piece.width - Slack || drawn.height < piece.height - Slack)
                faults.Add($"{scene}: {place.path} is drawn {px(drawn)}, smaller than its piece {node.path} ({px(piece)})");
        }
        return places;
    }

    [Fact]
    public void every_press_target_is_big_enough_for_a_finger_and_every_place_is_drawn_as_big_as_its_piece()
    {
        var faults = new List<string>();
        var withPlaces = new List<string>();
        foreach (var name in list.names)
        {
            PlacedFlagsCollection.clearAll();
            var host = Harness.shipped(name);
            host.frames(3);
            Assert.Equal(1280f / 16, host.engine.camera.pixelsPerUnit);
            if (check(host, name, faults) > 0) withPlaces.Add(name);
        }
        // Both kinds of piece were found: a level's and a matching scene's.
        Assert.Contains("Level1", withPlaces);
        Assert.Contains("Match1", withPlaces);
        Assert.True(faults.Count == 0, $"{faults.Count} too small:\n" + string.Join("\n", faults));
    }
}
