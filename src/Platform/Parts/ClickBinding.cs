namespace Pebblonia.Platform;

/// <summary>A click bound in a scene file: an operation of a script kind on a node, with its argument if it takes one.</summary>
public sealed record ClickBinding(SceneNode node, string kind, string operation, object? argument);
