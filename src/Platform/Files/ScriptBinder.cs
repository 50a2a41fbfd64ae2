using System.Text.Json;

namespace Pebblonia.Platform;

/// <summary>
/// Binds what a scene file says of scripts to the built scene: a script's fields by their names and types (a node or
/// an attached part given by its path, a text or a deployment setting), and a button's clicks to an operation of a
/// script. It runs once every node is built, since a field or a click may point anywhere in the scene.
/// </summary>
sealed class ScriptBinder(SceneLoader loader, string file, Scene scene)
{
    public void bindFields(NodeScript script, ScriptKind kind, JsonObjectReader? given)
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

    public void bindClick(PushButton button, JsonObjectReader r)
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
