using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Pebblonia.Platform;

/// <summary>A script kind: the name the scene files use, how to make one, its fields and its bindable operations.</summary>
public sealed class ScriptKind
{
    readonly Func<NodeScript> factory;
    Dictionary<string, OperationSlot>? operations;

    /// <summary>What the binding reads off a kind's class; kept through trimming for every registered kind.</summary>
    public const DynamicallyAccessedMemberTypes Bound =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFieldsWithInherited;

    public ScriptKind(string name, [DynamicallyAccessedMembers(Bound)] Type type, Func<NodeScript> factory, IReadOnlyList<FieldSlot> fields)
    {
        this.name = name;
        this.type = type;
        this.factory = factory;
        this.fields = fields;
    }

    public string name { get; }

    [DynamicallyAccessedMembers(Bound)]
    public Type type { get; }

    /// <summary>Fields in declaration order, settable or not.</summary>
    public IReadOnlyList<FieldSlot> fields { get; }

    public FieldSlot? field(string fieldName)
    {
        for (int i = 0; i < fields.Count; i++)
            if (fields[i].name == fieldName) return fields[i];
        return null;
    }

    /// <summary>A public operation a click may call. Read off the class on first use: most kinds are never bound.</summary>
    public OperationSlot? operation(string operationName)
    {
        if (operations is null)
        {
            var found = new Dictionary<string, OperationSlot>(StringComparer.Ordinal);
            // Public instance methods include the inherited ones; those of NodeScript and object are not operations.
            foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
                if (!isBuiltIn(m) && OperationSlot.from(m) is { } op) found.TryAdd(op.name, op);
            operations = found;
        }
        return operations.GetValueOrDefault(operationName);
    }

    internal NodeScript create()
    {
        var script = factory();
        script.kind = this;
        return script;
    }

    static bool isBuiltIn(MethodInfo m)
    {
        var home = m.GetBaseDefinition().DeclaringType;
        return home == typeof(NodeScript) || home == typeof(object);
    }

    /// <summary>A kind read off its class: its name, and its public and <see cref="SceneFieldAttribute"/> fields, base class first.</summary>
    public static ScriptKind of<[DynamicallyAccessedMembers(Bound)] T>() where T : NodeScript, new()
    {
        var fields = new List<FieldSlot>();
        collectFields(typeof(T), fields);
        return new ScriptKind(typeof(T).Name, typeof(T), static () => new T(), fields);
    }

    static void collectFields([DynamicallyAccessedMembers(Bound)] Type t, List<FieldSlot> fields)
    {
        if (t == typeof(NodeScript)) return;
        if (t.BaseType is { } parent) collectFields(parent, fields);
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            if (f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute)))
                fields.Add(FieldSlot.fromField(f));
    }
}
