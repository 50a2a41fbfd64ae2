namespace Pebblonia.Platform;

/// <summary>A sound clip attached to a node.</summary>
public sealed class SoundEmitter : Part
{
    internal Engine? engine;

    public SoundEmitter(string clip, float volume, bool playOnBegin, bool voice = false)
    {
        this.clip = clip;
        this.volume = volume;
        this.playOnBegin = playOnBegin;
        this.voice = voice;
    }

    /// <summary>Path below the assets folder, such as "sounds/apple.wav".</summary>
    public string clip { get; }
    public float volume { get; }

    /// <summary>Plays by itself when its node is first active (a panel's cheer, say).</summary>
    public bool playOnBegin { get; }

    /// <summary>A spoken clip (a word, an instruction): a new one cuts off the one still speaking, so voices never pile up.</summary>
    public bool voice { get; }

    /// <summary>Starts the clip from the beginning, cutting off the same emitter if it is still playing.</summary>
    public void play() => engine?.playSound(this);
}
