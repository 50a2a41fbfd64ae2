using System.Reflection;

namespace Pebblonia.Platform;

/// <summary>A field of a script kind as the scene files see it.</summary>
public sealed class FieldSlot
{
    readonly Action<NodeScript, object?>? setter;

    public FieldSlot(string name, Type type, Action<NodeScript, object?>? setter, bool optional = false)
    {
        this.name = name;
        this.type = type;
        this.setter = setter;
        this.optional = optional;
    }

    public string name { get; }

    /// <summary>int, float, bool, string, Vec2, Vec3, SceneNode, or an attached part type.</summary>
    public Type type { get; }

    /// <summary>False for fields the script fills itself: a scene that sets one is refused.</summary>
    public bool settable => setter is not null;
    public bool optional { get; }

    internal void set(NodeScript script, object? value) => setter!(script, value);

    public static FieldSlot fromField(FieldInfo field)
    {
        var mark = field.GetCustomAttribute<SceneFieldAttribute>();
        Action<NodeScript, object?>? setter = mark is null ? null : (script, value) => field.SetValue(script, value);
        return new FieldSlot(field.Name, field.FieldType, setter, mark?.optional ?? false);
    }
}
