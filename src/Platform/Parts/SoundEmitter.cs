namespace Pebblonia.Platform;

/// <summary>A sound clip attached to a node.</summary>
public sealed class SoundEmitter : Part
{
    internal Engine? engine;

    public SoundEmitter(string clip, float volume, bool playOnBegin)
    {
        this.clip = clip;
        this.volume = volume;
        this.playOnBegin = playOnBegin;
    }

    /// <summary>Path below the assets folder, such as "sounds/apple.wav".</summary>
    public string clip { get; }
    public float volume { get; }

    /// <summary>Plays by itself when its node is first active (a panel's cheer, say).</summary>
    public bool playOnBegin { get; }

    /// <summary>Starts the clip from the beginning, cutting off the same emitter if it is still playing.</summary>
    public void play() => engine?.playSound(this);
}
