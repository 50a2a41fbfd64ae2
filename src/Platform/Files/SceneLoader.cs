using System.Text.Json;

namespace Pebblonia.Platform;

/// <summary>
/// Builds a live scene from its file. A file that is malformed, names an unknown kind, key, field, node or operation,
/// gives a value of the wrong type, or points at a missing picture or sound is refused with one
/// <see cref="SceneFileException"/> that names the file, the node path and the field. Nothing is silently defaulted.
/// </summary>
/// <remarks>
/// A node: <c>name</c>, and optionally <c>active</c>, <c>modal</c> (a pop-up: see <see cref="SceneNode.modal"/>), <c>escape</c> (a pop-up's No, which Escape presses), <c>position</c>, <c>scale</c>, <c>picture</c>, <c>hitArea</c>,
/// <c>sounds</c>, <c>burst</c>, <c>label</c>, <c>field</c>, <c>button</c>, <c>sway</c>, <c>glow</c>, <c>scripts</c>, <c>children</c>.
/// A script: <c>{ "kind": "L1_ob1", "fields": { "L1_ob1_B": "targets/apple" } }</c>; a field that holds a node or an
/// attached part is given as the path of a node of the same scene ("targets/apple"), the part being that node's first
/// of the field's type. A click binding: <c>{ "node": "panel", "kind": "exit", "operation": "next_level" }</c>, with
/// <c>"argument"</c> where the operation takes one.
/// </remarks>
public sealed class SceneLoader
{
    readonly KindRegistry kinds;
    readonly string assetsRoot;
    readonly string scenesFolder;
    readonly Deployment deployment;

    public SceneLoader(KindRegistry kinds, string assetsRoot, string? scenesFolder = null, Deployment? deployment = null)
    {
        this.deployment = deployment ?? Deployment.none;
        this.kinds = kinds;
        this.assetsRoot = assetsRoot;
        this.scenesFolder = scenesFolder ?? Path.Combine(assetsRoot, "scenes");
    }

    /// <summary>The largest scene file read: the biggest shipped scene is some 40 KB.</summary>
    public const int MaxFileBytes = 4 << 20;

    public string scenePath(string sceneName) => Path.Combine(scenesFolder, sceneName + ".json");

    /// <summary>Builds a scene that no engine runs, to look at its data: its scripts get no hooks.</summary>
    public Scene inspect(string sceneName, int index) => load(sceneName, index, null);

    internal Scene load(string sceneName, int index, Engine? engine)
    {
        string path = scenePath(sceneName);
        string file = Path.GetFileName(path);
        string source;
        try { source = BoundedFile.readText(path, MaxFileBytes); }
        catch (IOException e) { throw new SceneFileException(file, null, null, $"cannot be read ({e.Message})"); }
        catch (UnauthorizedAccessException e) { throw new SceneFileException(file, null, null, $"cannot be read ({e.Message})"); }
        try
        {
            using var doc = JsonDocument.Parse(source, Json.Options);
            return new Build(this, file, sceneName, index, engine).run(doc.RootElement);
        }
        catch (JsonException e)
        {
            throw new SceneFileException(file, null, null, $"is not valid JSON ({e.Message})");
        }
    }

    /// <summary>
    /// Builds the nodes of a layout file (a sheet's: <c>{ "nodes": [...] }</c>, no background) under a node of a live
    /// scene. A file with a mistake in it is refused like a scene file, and nothing of it is kept.
    /// </summary>
    public void buildInto(string path, SceneNode parent)
    {
        string file = Path.GetFileName(path);
        string source;
        try { source = BoundedFile.readText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new SceneFileException(file, null, null, $"cannot be read ({e.Message})"); }
        int before = parent.children.Count;
        try
        {
            using var doc = JsonDocument.Parse(source, Json.Options);
            new Build(this, file, parent).runInto(doc.RootElement);
        }
        catch (JsonException e)
        {
            parent.children.RemoveRange(before, parent.children.Count - before);
            throw new SceneFileException(file, null, null, $"is not valid JSON ({e.Message})");
        }
        catch (SceneFileException)
        {
            parent.children.RemoveRange(before, parent.children.Count - before);
            throw;
        }
    }

    /// <summary>One load: nodes and parts first, then script fields and click bindings, which may point anywhere in the scene.</summary>
    sealed class Build
    {
        readonly SceneLoader loader;
        readonly string file;
        readonly Scene scene;
        readonly Engine? engine;
        readonly List<Action> secondPass = new();
        readonly SceneNode? into;

        public Build(SceneLoader loader, string file, SceneNode into)
        {
            this.loader = loader;
            this.file = file;
            this.into = into;
            scene = into.scene;
            engine = scene.engine;
        }

        public Build(SceneLoader loader, string file, string name, int index, Engine? engine)
        {
            this.loader = loader;
            this.file = file;
            this.engine = engine;
            scene = new Scene(name, index, engine);
        }

        public Scene run(JsonElement rootElement)
        {
            var root = new JsonObjectReader(rootElement, file, null, "scene");
            scene.background = root.colour("background", scene.background);
            foreach (var n in root.array("nodes")) node(scene.root, n);
            root.done();
            foreach (var step in secondPass) step();
            return scene;
        }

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
            string name = new JsonObjectReader(element, file, parentPath.Length == 0 ? null : parentPath, "node").text("name");
            string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
            if (name.Length == 0 || name.Contains('/')) throw new SceneFileException(file, path, "name", "must be non-empty and hold no '/'");
            if (parent.child(name) is not null) throw new SceneFileException(file, path, "name", "is used by a sibling too, so the path would be ambiguous");

            var r = new JsonObjectReader(element, file, path, "node");
            r.text("name");
            var n = parent.addChild(name, r.boolean("active", true));
            bool modal = r.boolean("modal", false);
            if (modal) n.makeModal();
            if (r.text("escape", null) is { } escape)
            {
                if (!modal) throw r.error("escape", "belongs to a pop-up (\"modal\": true)");
                var reader = r;
                secondPass.Add(() => n.escapeButton = scene.nodeAt(escape)?.firstAttached<PushButton>()
                    ?? throw reader.error("escape", $"no button at path '{escape}'"));
            }
            if (r.optional("position") is { } pos) n.localPosition = r.vec3("position", pos, 0f);
            if (r.optional("scale") is { } sc) n.localScale = r.vec3("scale", sc, 1f);
            if (r.optional("picture") is { } pic) picture(n, new JsonObjectReader(pic, file, path, "picture"));
            if (r.optional("hitArea") is { } hit) hitArea(n, new JsonObjectReader(hit, file, path, "hitArea"));
            foreach (var s in r.optionalArray("sounds")) sound(n, s, path);
            if (r.optional("burst") is { } b) burst(n, new JsonObjectReader(b, file, path, "burst"));
            if (r.optional("label") is { } l) label(n, new JsonObjectReader(l, file, path, "label"));
            if (r.optional("field") is { } f) textField(n, new JsonObjectReader(f, file, path, "field"));
            if (r.optional("button") is { } bt) button(n, new JsonObjectReader(bt, file, path, "button"));
            if (r.optional("sway") is { } sw) sway(n, new JsonObjectReader(sw, file, path, "sway"));
            if (r.optional("glow") is { } gl) glow(n, new JsonObjectReader(gl, file, path, "glow"));
            foreach (var s in r.optionalArray("scripts")) script(n, new JsonObjectReader(s, file, path, "script"));
            foreach (var c in r.optionalArray("children")) node(n, c);
            r.done();
        }

        string asset(JsonObjectReader r, string key, string folder)
        {
            string relative = r.text(key);
            // Asset paths stay inside the assets folder: no rooted paths, no climbing out with "..".
            if (Path.IsPathRooted(relative) || relative.Split('/', '\\').Contains("..") || !relative.StartsWith(folder + "/", StringComparison.Ordinal))
                throw r.error(key, $"must be a path inside {folder}/, such as \"{folder}/name\"");
            if (!File.Exists(Path.Combine(loader.assetsRoot, relative))) throw r.error(key, $"names '{relative}', which is not in the assets folder");
            return relative;
        }

        void picture(SceneNode n, JsonObjectReader r)
        {
            var p = new Picture(asset(r, "image", "pictures"), positive(r, "size", r.vec2("size")), r.colour("tint", Rgba.White));
            r.done();
            n.attach(p);
        }

        static Vec2 positive(JsonObjectReader r, string key, Vec2 v) =>
            v.x > 0 && v.y > 0 ? v : throw r.error(key, "must be greater than zero on both axes");

        void hitArea(SceneNode n, JsonObjectReader r)
        {
            var offset = r.vec2("offset", new Vec2(0f, 0f));
            HitArea area;
            if (r.has("rect") == r.has("circle")) throw r.error("rect", "give exactly one of \"rect\": [width, height] or \"circle\": radius");
            if (r.has("rect")) area = HitArea.Rectangle(positive(r, "rect", r.vec2("rect")), offset);
            else
            {
                float radius = r.number("circle");
                if (radius <= 0) throw r.error("circle", "must be greater than zero");
                area = HitArea.Circle(radius, offset);
            }
            r.done();
            n.attach(area);
        }

        void sound(SceneNode n, JsonElement element, string path)
        {
            var r = new JsonObjectReader(element, file, path, "sound");
            var emitter = new SoundEmitter(asset(r, "clip", "sounds"), Math.Clamp(r.number("volume", 1f), 0f, 1f), r.boolean("playOnBegin", false), r.boolean("voice", false))
            {
                engine = engine,
            };
            r.done();
            n.attach(emitter);
        }

        void burst(SceneNode n, JsonObjectReader r)
        {
            var shape = r.text("shape", "star") switch
            {
                "star" => BurstShape.Star,
                "confetti" => BurstShape.Confetti,
                "circle" => BurstShape.Circle,
                _ => throw r.error("shape", "must be \"star\", \"confetti\" or \"circle\""),
            };
            int count = r.integer("count", 24);
            if (count is < 1 or > 500) throw r.error("count", "must be from 1 to 500");
            var colours = new List<Rgba>();
            foreach (var c in r.optionalArray("colours")) colours.Add(r.colour("colours", c));
            if (colours.Count == 0) colours.AddRange([new(1f, 0.84f, 0.2f), new(1f, 0.55f, 0.7f), new(0.45f, 0.8f, 1f), new(0.6f, 0.9f, 0.45f)]);
            var effect = new BurstEffect(shape, count, r.number("speed", 4f), r.number("lifetime", 0.9f), r.number("size", 0.28f), colours.ToArray(),
                r.boolean("playOnBegin", false))
            {
                engine = engine,
            };
            r.done();
            n.attach(effect);
        }

        void label(SceneNode n, JsonObjectReader r)
        {
            var l = new TextLabel(r.text("text", "")!, r.number("size", 0.6f), r.colour("colour", Rgba.Ink));
            r.done();
            n.attach(l);
        }

        void textField(SceneNode n, JsonObjectReader r)
        {
            var f = new TextField(positive(r, "size", r.vec2("size")), r.number("fontSize", 0.6f), r.text("placeholder", "")!);
            string? enter = r.text("enter", null);
            r.done();
            n.attach(f);
            if (enter is null) return;
            var reader = r;
            secondPass.Add(() => f.enterPresses = scene.nodeAt(enter)?.firstAttached<PushButton>()
                ?? throw reader.error("enter", $"no button at path '{enter}'"));
        }

        void sway(SceneNode n, JsonObjectReader r)
        {
            float period = r.number("period", 1.2f);
            if (period <= 0) throw r.error("period", "must be greater than zero");
            var s = new Sway(r.vec2("reach"), period, r.boolean("carry", false));
            r.done();
            n.attach(s);
            scene.swaying++;
        }

        void glow(SceneNode n, JsonObjectReader r)
        {
            var g = new Glow(asset(r, "image", "pictures"), positive(r, "size", r.vec2("size")), r.colour("tint", Rgba.White));
            r.done();
            n.attach(g);
            g.picture.node = n;
        }

        void button(SceneNode n, JsonObjectReader r)
        {
            var b = new PushButton(positive(r, "size", r.vec2("size")), r.text("text", "")!, r.number("fontSize", 0.55f),
                r.colour("colour", new Rgba(0.3f, 0.69f, 0.31f)), r.vec2("textOffset", new Vec2(0f, 0f)));
            if (!r.boolean("interactable", true)) b.setInteractable(false);
            var clicks = r.optionalArray("onClick");
            r.done();
            n.attach(b);
            foreach (var c in clicks)
            {
                var binding = new JsonObjectReader(c, file, n.path, "onClick");
                secondPass.Add(() => bindClick(b, binding));
            }
        }

        void bindClick(PushButton button, JsonObjectReader r)
        {
            string targetPath = r.text("node");
            var target = scene.nodeAt(targetPath) ?? throw r.error("onClick.node", $"no node at path '{targetPath}'");
            string kindName = r.text("kind");
            NodeScript? script = null;
            foreach (var s in target.scripts)
                if (s.kind.name == kindName) { script = s; break; }
            if (script is null) throw r.error("onClick.kind", $"node '{targetPath}' has no script of kind '{kindName}'");
            string operationName = r.text("operation");
            var op = script.kind.operation(operationName) ?? throw r.error("onClick.operation", $"kind '{kindName}' has no operation '{operationName}'");
            object? argument = null;
            if (op.argument is null)
            {
                if (r.has("argument")) throw r.error("onClick.argument", $"'{operationName}' takes no argument");
            }
            else
            {
                argument = value(r, "argument", op.argument, r.required("argument"));
            }
            r.done();
            button.addClickHandler(op.bind(script, argument));
            button.bindings.Add(new ClickBinding(target, kindName, operationName, argument));
        }

        void script(SceneNode n, JsonObjectReader r)
        {
            string kindName = r.text("kind");
            var kind = loader.kinds.find(kindName) ?? throw r.error("kind", $"'{kindName}' is not a known script kind");
            var script = kind.create();
            script.engine = engine!;
            n.attach(script);
            JsonObjectReader? fields = r.optional("fields") is { } f ? new JsonObjectReader(f, file, n.path, "fields") : null;
            r.done();
            secondPass.Add(() => bindFields(script, kind, fields));
        }

        void bindFields(NodeScript script, ScriptKind kind, JsonObjectReader? given)
        {
            // Every key given must be a field the scene may set; then every field it must set has to be there.
            if (given?.firstNotSettable(kind) is { } refused)
            {
                var slot = kind.field(refused);
                throw new SceneFileException(file, script.node.path, $"{kind.name}.{refused}",
                    slot is null ? $"is not a field of {kind.name}" : "is filled by the script itself and cannot be set in a scene");
            }
            foreach (var slot in kind.fields)
            {
                if (!slot.settable) continue;
                JsonElement? v = given?.optional(slot.name);
                if (v is null)
                {
                    if (slot.optional) continue;
                    throw new SceneFileException(file, script.node.path, $"{kind.name}.{slot.name}", "is missing");
                }
                slot.set(script, value(given!.Value, slot.name, slot.type, v.Value, $"{kind.name}.{slot.name}"));
            }
        }

        object value(JsonObjectReader r, string key, Type type, JsonElement v, string? label = null)
        {
            label ??= key;
            if (type == typeof(int)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw r.error(label, "must be a whole number");
            if (type == typeof(float)) return r.number(label, v);
            if (type == typeof(bool)) return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw r.error(label, "must be true or false");
            if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString()! : setting(r, label, v);
            if (type == typeof(Vec2)) return r.vec2(label, v);
            if (type == typeof(Vec3)) return r.vec3(label, v, 0f);
            if (v.ValueKind != JsonValueKind.String) throw r.error(label, "must be the path of a node of this scene");
            string path = v.GetString()!;
            var target = scene.nodeAt(path) ?? throw r.error(label, $"no node at path '{path}'");
            if (type == typeof(SceneNode)) return target;
            if (typeof(Part).IsAssignableFrom(type))
            {
                foreach (var part in target.parts)
                    if (type.IsInstanceOfType(part)) return part;
                throw r.error(label, $"node '{path}' has no {type.Name}");
            }
            if (typeof(NodeScript).IsAssignableFrom(type))
            {
                foreach (var s in target.scripts)
                    if (type.IsInstanceOfType(s)) return s;
                throw r.error(label, $"node '{path}' has no script of kind {type.Name}");
            }
            throw r.error(label, $"has a type ({type.Name}) that scene files cannot set");
        }

        // A text may name a deployment setting, { "setting": "appStorePageUrl" }, so links and addresses live in one file.
        string setting(JsonObjectReader r, string label, JsonElement v) =>
            loader.deployment.resolve(v, out var problem) ?? throw r.error(label, problem);
    }
}
