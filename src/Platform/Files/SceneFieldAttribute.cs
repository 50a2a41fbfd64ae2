namespace Pebblonia.Platform;

/// <summary>Marks a script field that the scene files set by name. Without <see cref="optional"/>, every scene must set it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute
{
    /// <summary>A scene may leave the field out; it then keeps its value from creation.</summary>
    public bool optional { get; init; }
}
