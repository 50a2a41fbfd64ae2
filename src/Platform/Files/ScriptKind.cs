using System.Diagnostics.CodeAnalysis;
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

    public static FieldSlot FromField(FieldInfo field)
    {
        var mark = field.GetCustomAttribute<SceneFieldAttribute>();
        Action<NodeScript, object?>? setter = mark is null ? null : (script, value) => field.SetValue(script, value);
        return new FieldSlot(field.Name, field.FieldType, setter, mark?.optional ?? false);
    }
}

/// <summary>A public operation that a button click can call, with at most one argument.</summary>
public sealed class OperationSlot
{
    readonly MethodInfo method;

    OperationSlot(MethodInfo method, Type? argument)
    {
        this.method = method;
        this.argument = argument;
    }

    public string name => method.Name;

    /// <summary>The type of the single argument, or null for none.</summary>
    public Type? argument { get; }

    internal Action bind(NodeScript script, object? value)
    {
        if (argument is null) return (Action)method.CreateDelegate(typeof(Action), script);
        var args = new[] { value };
        return () => method.Invoke(script, args);
    }

    static readonly Type[] ArgumentTypes = { typeof(int), typeof(float), typeof(string), typeof(bool) };

    internal static OperationSlot? From(MethodInfo m)
    {
        if (m.ReturnType != typeof(void) || m.IsGenericMethod || m.IsSpecialName) return null;
        var ps = m.GetParameters();
        if (ps.Length == 0) return new OperationSlot(m, null);
        if (ps.Length == 1 && Array.IndexOf(ArgumentTypes, ps[0].ParameterType) >= 0) return new OperationSlot(m, ps[0].ParameterType);
        return null;
    }
}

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
                if (!isBuiltIn(m) && OperationSlot.From(m) is { } op) found.TryAdd(op.name, op);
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
    public static ScriptKind Of<[DynamicallyAccessedMembers(Bound)] T>() where T : NodeScript, new()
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
                fields.Add(FieldSlot.FromField(f));
    }
}
