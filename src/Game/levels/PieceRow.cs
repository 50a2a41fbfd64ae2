using System.Diagnostics.CodeAnalysis;

namespace Pebblonia.Game;

/// <summary>One drag-piece kind: its class, its scene field names and its feedback profile.</summary>
public sealed record PieceRow(
    [property: DynamicallyAccessedMembers(ScriptKind.Bound)][param: DynamicallyAccessedMembers(ScriptKind.Bound)] Type type,
    string targetField,
    string? effectField,
    IReadOnlyList<string> soundFields,
    FeedbackProfile profile,
    Func<bool> isPlaced,
    Func<NodeScript> create)
{
    public string name => type.Name;
}
