/*
 * Builds nodes from the parsed JSON of a scene or layout file. run fills a new Scene and runInto
 * adds to a live one; both pass each top-level entry to node, which creates the node, attaches its
 * parts and scripts, and calls itself for the children. Work that looks up other nodes is queued
 * in secondPass and run in queue order once the whole tree exists. The queue is not emptied, so an
 * instance serves one load, and the JsonDocument must stay open until the steps have run. A
 * mistake throws midway; removing nodes already added to a live scene is left to the caller.
 */
using System.Text.Json;

namespace Pebblonia.Platform;

/// <summary>
/// One load of a scene or a layout: its nodes and their parts first, then script fields and click bindings, which may
/// point anywhere in the scene.
/// </summary>
sealed class SceneBuild
{
    /// <summary>
    /// A scene file's top-level field that names the tool that wrote it (<c>"generatedBy": "tools/scenes/make_levels.py"</c>):
    /// a note for whoever opens the file, which the game reads past.
    /// </summary>
    public const string GeneratedBy = "generatedBy";

    readonly SceneLoader loader;
    readonly string file;
    readonly Scene scene;
    readonly Engine? engine;
    readonly List<Action> secondPass = new();
    /// <summary>
    /// Set only by the layout constructor; runInto needs it, run does not use it.
    /// </summary>
    readonly SceneNode? into;
    readonly PartReader parts;
    readonly ScriptBinder binder;

    public SceneBuild(SceneLoader loader, string file, SceneNode into) : this(loader, file, into.scene, into.scene.engine) => this.into = into;

    public SceneBuild(SceneLoader loader, string file, string name, int index, Engine? engine) : this(loader, file, new Scene(name, index, engine), engine) { }

    SceneBuild(SceneLoader loader, string file, Scene scene, Engine? engine)
    {
        this.loader = loader;
        this.file = file;
        this.scene = scene;
        this.engine = engine;
        parts = new PartReader(loader.assetsRoot, engine);
        binder = new ScriptBinder(loader, file, scene);
    }

    public Scene run(JsonElement rootElement)
    {
        var root = new JsonObjectReader(rootElement, file, null, "scene");
        // The value is dropped. Asking for it marks the key as read, so done accepts it, though it
        // must still be a text.
        root.text(GeneratedBy, null);
        scene.background = root.colour("background", scene.background);
        foreach (var n in root.array("nodes")) node(scene.root, n);
        root.done();
        foreach (var step in secondPass) step();
        return scene;
    }

    /// <summary>
    /// Neither "background" nor "generatedBy" is asked for here, so done refuses both in a layout.
    /// </summary>
    public void runInto(JsonElement rootElement)
    {
        var root = new JsonObjectReader(rootElement, file, null, "layout");
        foreach (var n in root.array("nodes")) node(into!, n);
        root.done();
        foreach (var step in secondPass) step();
        scene.touch();
    }

    void node(SceneNode parent, JsonElement element)
    {
        // The name comes first: every later message names the node by its path.
        string parentPath = parent.parent is null ? "" : parent.path;
        // A short-lived reader that names the parent in its errors, since this node's own path is
        // not known yet.
        string name = new JsonObjectReader(element, file, parentPath.Length == 0 ? null : parentPath, "node").text("name");
        // "panel" at the top gives "panel"; "no" below it gives "panel/no".
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        if (name.Length == 0 || name.Contains('/')) throw new SceneFileException(file, path, "name", "must be non-empty and hold no '/'");
        // In a layout this also catches a name that the live parent already had.
        if (parent.child(name) is not null) throw new SceneFileException(file, path, "name", "is used by a sibling too, so the path would be ambiguous");

        var r = new JsonObjectReader(element, file, path, "node");
        // Read again only so that this second reader's done knows the key.
        r.text("name");
        var n = parent.addChild(name, r.boolean("active", true));
        bool modal = r.boolean("modal", false);
        if (modal) n.makeModal();
        if (r.text("escape", null) is { } escape)
        {
            if (!modal) throw r.error("escape", "belongs to a pop-up (\"modal\": true)");
            var reader = r;
            // Deferred because the button may be a child or a later node, not built yet. A wrong
            // path and a node without a PushButton end in the same error.
            secondPass.Add(() => n.escapeButton = scene.nodeAt(escape)?.firstAttached<PushButton>()
                ?? throw reader.error("escape", $"no button at path '{escape}'"));
        }
        // Two numbers put a position at z 0 but leave a scale at z 1, as a z scale of 0 would
        // flatten the node.
        if (r.optional("position") is { } pos) n.localPosition = r.vec3("position", pos, 0f);
        if (r.optional("scale") is { } sc) n.localScale = r.vec3("scale", sc, 1f);
        if (r.optional("picture") is { } pic) n.attach(parts.picture(new JsonObjectReader(pic, file, path, "picture")));
        if (r.optional("hitArea") is { } hit) n.attach(PartReader.hitArea(new JsonObjectReader(hit, file, path, "hitArea")));
        foreach (var s in r.optionalArray("sounds")) n.attach(parts.sound(new JsonObjectReader(s, file, path, "sound")));
        if (r.optional("burst") is { } b) n.attach(parts.burst(new JsonObjectReader(b, file, path, "burst")));
        if (r.optional("label") is { } l) n.attach(PartReader.label(new JsonObjectReader(l, file, path, "label")));
        if (r.optional("field") is { } f) textField(n, new JsonObjectReader(f, file, path, "field"));
        if (r.optional("button") is { } bt) button(n, new JsonObjectReader(bt, file, path, "button"));
        if (r.optional("sway") is { } sw)
        {
            n.attach(PartReader.sway(new JsonObjectReader(sw, file, path, "sway")));
            scene.swaying++;
        }
        if (r.optional("glow") is { } gl)
        {
            var g = parts.glow(new JsonObjectReader(gl, file, path, "glow"));
            n.attach(g);
            // attach is given the Glow, not the picture inside it, so the picture learns its node
            // here.
            g.picture.node = n;
        }
        foreach (var s in r.optionalArray("scripts")) script(n, new JsonObjectReader(s, file, path, "script"));
        // Children come last, so a node's own deferred steps are queued before theirs.
        // JsonDocument's default depth limit of 64 bounds the recursion.
        foreach (var c in r.optionalArray("children")) node(n, c);
        r.done();
    }

    void textField(SceneNode n, JsonObjectReader r)
    {
        var f = PartReader.textField(r, out string? enter);
        n.attach(f);
        if (enter is null) return;
        secondPass.Add(() => f.enterPresses = scene.nodeAt(enter)?.firstAttached<PushButton>()
            ?? throw r.error("enter", $"no button at path '{enter}'"));
    }

    void button(SceneNode n, JsonObjectReader r)
    {
        var b = PartReader.button(r, out var clicks);
        n.attach(b);
        foreach (var c in clicks)
        {
            // Made now, so a binding that is no object or repeats a key fails in the first pass;
            // bindClick runs once all nodes exist.
            var binding = new JsonObjectReader(c, file, n.path, "onClick");
            secondPass.Add(() => binder.bindClick(b, binding));
        }
    }

    void script(SceneNode n, JsonObjectReader r)
    {
        string kindName = r.text("kind");
        var kind = loader.kinds.find(kindName) ?? throw r.error("kind", $"'{kindName}' is not a known script kind");
        var script = kind.create();
        // Null when SceneLoader.inspect builds the scene, despite the "!".
        script.engine = engine!;
        n.attach(script);
        JsonObjectReader? fields = r.optional("fields") is { } f ? new JsonObjectReader(f, file, n.path, "fields") : null;
        r.done();
        // Queued even when the script gives no "fields"; bindFields then receives null.
        secondPass.Add(() => binder.bindFields(script, kind, fields));
    }
}
