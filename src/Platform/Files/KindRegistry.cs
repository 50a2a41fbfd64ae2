/*
 * Maps script kind names, matched with case, to their ScriptKind, so that a scene's "kind" text
 * can be turned into a script.
 */
namespace Pebblonia.Platform;

/// <summary>Every script kind that scene files may name.</summary>
public sealed class KindRegistry
{
    readonly Dictionary<string, ScriptKind> kinds = new(StringComparer.Ordinal);

    public void add(ScriptKind kind)
    {
        if (!kinds.TryAdd(kind.name, kind)) throw new InvalidOperationException($"script kind '{kind.name}' is registered twice");
    }

    public void add<[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(ScriptKind.Bound)] T>() where T : NodeScript, new() => add(ScriptKind.of<T>());

    /// <summary>
    /// Null for an unknown name, which SceneBuild.script reports at the "kind" key.
    /// </summary>
    public ScriptKind? find(string name) => kinds.GetValueOrDefault(name);

    public IEnumerable<ScriptKind> all => kinds.Values;
}
