namespace Pebblonia.Platform;

/// <summary>
/// What the focus may stand on: the controls of what takes presses now, in layout order, the places a carried piece
/// may be let go on, and the first focus of a screen. All of it is read from what the engine already holds: buttons,
/// typing boxes, hit areas and the pieces' own places.
/// </summary>
public sealed partial class Engine
{
    /// <summary>A hit area over more than this share of the design area is a backdrop or a catch-all, not a control.</summary>
    const float LargestControlShare = 0.25f;

    /// <summary>
    /// The first focus of what takes presses now: back where it was in the scene, the box with the keyboard, the first
    /// piece still to place, the way out of a pop-up or sheet, the way on of a screen that is done, else the largest
    /// control of the scene (the first of equals), a button once every piece is placed.
    /// </summary>
    SceneNode? firstFocus(bool inScene)
    {
        if (controls.count == 0) return null;
        if (inScene && controls.indexOf(sceneFocus) >= 0) return sceneFocus;
        if (focusedField is { } f && controls.indexOf(f.node) >= 0) return f.node;
        bool allPlaced = false;
        for (int i = 0; i < controls.count; i++)
        {
            if (controls[i].firstAttached<IDragPiece>() is not { } piece) continue;
            if (!piece.placed) return controls[i];
            allPlaced = true;
        }
        var way = wayOut;
        if (way is not null && controls.indexOf(way.node) >= 0) return way.node;
        for (int i = 0; i < controls.count; i++)
            if (controls[i].firstAttached<PushButton>() is { wayOn: true }) return controls[i];
        int best = 0;
        float largest = 0;
        for (int i = 0; i < controls.count; i++)
        {
            // A banner beside the scene is never where a screen starts, however wide its strip; with every piece
            // placed, the way on is a button (the panel's), not a picture.
            if (inScene && controls[i].scene != scene || allPlaced && controls[i].firstAttached<PushButton>() is null) continue;
            var size = boxOf(controls[i]).size;
            if (size.x * size.y > largest + 1e-4f) { largest = size.x * size.y; best = i; }
        }
        return controls[best];
    }

    /// <summary>
    /// The controls of what takes presses now, in layout order: the top modal sheet's, or the open pop-up's, or the
    /// scene's with the sheets that are not modal (a banner). True when that is the scene.
    /// </summary>
    bool collectControls()
    {
        controls.clear();
        bool inScene = false;
        if (sheets.topModal is { } top) collectControls(top.root);
        else if (scene.openPopup is { } popup) collectControls(popup);
        else
        {
            inScene = true;
            collectControls(scene.root);
            var open = sheets.sheets;
            for (int i = 0; i < open.Count; i++) collectControls(open[i].root);
        }
        // A control under another one (a place a piece now covers) is reached through the one on top.
        for (int i = controls.count - 1; i >= 0; i--)
        {
            var hit = pressTarget(boxOf(controls[i]).centre);
            if (hit != controls[i] && (hit is null || controls.indexOf(hit) >= 0)) controls.removeAt(i);
        }
        controls.sort();
        return inScene;
    }

    /// <summary>
    /// The nodes the walk has gone into and not yet left (a node and its parents), each with the count of controls
    /// found before its children: a node is judged once its children are behind it, since a hit area that holds
    /// controls is no control itself.
    /// </summary>
    SceneNode[] entered = new SceneNode[16];
    int[] controlsBefore = new int[16];
    int enteredCount;

    void collectControls(SceneNode root)
    {
        var walk = SceneWalk.activeBelow(root);
        while (walk.MoveNext())
        {
            var node = walk.Current;
            judgeLeft(walk.depth);
            if (node.removed || node == ring.root) { walk.skipChildren(); continue; }
            if (enteredCount == entered.Length)
            {
                Array.Resize(ref entered, enteredCount * 2);
                Array.Resize(ref controlsBefore, enteredCount * 2);
            }
            entered[enteredCount] = node;
            controlsBefore[enteredCount++] = controls.count;
        }
        judgeLeft(1);
    }

    /// <summary>Judges the nodes entered at this depth or deeper, whose children the walk has now left.</summary>
    void judgeLeft(int depth)
    {
        while (enteredCount >= depth)
        {
            var node = entered[--enteredCount];
            entered[enteredCount] = null!;
            var (centre, size) = boxOf(node);
            if (isControl(node, controls.count > controlsBefore[enteredCount], size) && onWindow(centre)) controls.add(node, centre);
        }
    }

    /// <summary>
    /// A button that clicks, a typing box, or a hit area that holds no control and covers no more than a quarter of
    /// the screen: a pop-up's backdrop and a game's catch-all are not something to stand on.
    /// </summary>
    bool isControl(SceneNode node, bool holdsControls, Vec2 size)
    {
        var parts = node.parts;
        for (int i = 0; i < parts.Count; i++)
        {
            switch (parts[i])
            {
                case PushButton b: return b.isInteractable;
                case TextField: return true;
                case HitArea: return !holdsControls && size.x * size.y <= camera.designWidth * camera.designHeight * LargestControlShare;
            }
        }
        return false;
    }

    bool onWindow(Vec2 world)
    {
        var p = camera.worldToScreen(world);
        return p.x >= 0 && p.y >= 0 && p.x <= camera.windowWidth && p.y <= camera.windowHeight;
    }

    /// <summary>The places a carried piece may be let go on: those of the scene's pieces still to place, its own among them.</summary>
    int collectPlaces(SceneNode piece)
    {
        places.clear();
        if (piece.firstAttached<IDragPiece>() is { } own) addPlace(own.dropPlace);
        foreach (var node in SceneWalk.activeBelow(scene.root))
        {
            if (node.removed) continue;
            var scripts = node.scripts;
            for (int i = 0; i < scripts.Count; i++)
                if (scripts[i] is IDragPiece { placed: false } other) addPlace(other.dropPlace);
        }
        places.sort();
        return places.count;
    }

    void addPlace(SceneNode? place)
    {
        if (place is null || !place.activeInHierarchy || places.indexOf(place) >= 0) return;
        places.add(place, boxOf(place).centre);
    }

    Vec2 screenPointOf(SceneNode node) => camera.worldToScreen(boxOf(node).centre);

    /// <summary>The box a node offers a finger, in world units: its hit area, button or box, else its picture.</summary>
    static (Vec2 centre, Vec2 size) boxOf(SceneNode node)
    {
        Vec3 p = node.worldPosition, s = node.worldScale;
        var scale = new Vec2(MathF.Abs(s.x), MathF.Abs(s.y));
        Vec2? pictureSize = null;
        var parts = node.parts;
        for (int i = 0; i < parts.Count; i++)
        {
            switch (parts[i])
            {
                case HitArea a:
                    var local = a.isCircle ? new Vec2(2 * a.radius, 2 * a.radius) : a.size;
                    return (new Vec2(p.x + a.offset.x * s.x, p.y + a.offset.y * s.y), new Vec2(local.x * scale.x, local.y * scale.y));
                case PushButton b: return ((Vec2)p, new Vec2(b.size.x * scale.x, b.size.y * scale.y));
                case TextField f: return ((Vec2)p, new Vec2(f.size.x * scale.x, f.size.y * scale.y));
                case Picture pic: pictureSize ??= pic.size; break;
            }
        }
        var size = pictureSize ?? new Vec2(1f, 1f);
        return ((Vec2)p, new Vec2(size.x * scale.x, size.y * scale.y));
    }
}
