namespace Pebblonia.Platform;

/// <summary>Something attached to a node besides scripts: a picture, a hit area, a sound, an effect, a widget.</summary>
public abstract class Part
{
    public SceneNode node { get; internal set; } = null!;

    /// <summary>Marks the scene as changed so that the next frame is drawn.</summary>
    protected void touch() => node?.scene.touch();

    /// <summary>How the part looks when drawn; parts that draw nothing look alike.</summary>
    public virtual Look look => default;
}
