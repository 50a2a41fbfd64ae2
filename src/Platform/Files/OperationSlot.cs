using System.Reflection;

namespace Pebblonia.Platform;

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

    static readonly Type[] argumentTypes = { typeof(int), typeof(float), typeof(string), typeof(bool) };

    internal static OperationSlot? from(MethodInfo m)
    {
        if (m.ReturnType != typeof(void) || m.IsGenericMethod || m.IsSpecialName) return null;
        var ps = m.GetParameters();
        if (ps.Length == 0) return new OperationSlot(m, null);
        if (ps.Length == 1 && Array.IndexOf(argumentTypes, ps[0].ParameterType) >= 0) return new OperationSlot(m, ps[0].ParameterType);
        return null;
    }
}
