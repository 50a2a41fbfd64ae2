using System.Diagnostics.CodeAnalysis;

namespace Pebblonia.Game;

/// <summary>One completion watcher: its class, its panel field and its tested set, in order of evaluation.</summary>
public sealed record WatcherRow(
    [property: DynamicallyAccessedMembers(ScriptKind.Bound)][param: DynamicallyAccessedMembers(ScriptKind.Bound)] Type type, string panelField, IReadOnlyList<string> testedKinds, Func<NodeScript> create)
{
    public string name => type.Name;
    internal Func<bool>[] tested = [];
}
