namespace Pebblonia.Platform;

/// <summary>What the engine asks of the machine it runs on: the window backend, or the headless one in tests.</summary>
public interface IBackend
{
    /// <summary>A new scene was built: a chance to load its pictures and sounds before its first frame.</summary>
    void sceneLoaded(Scene scene);

    /// <summary>A picture will be shown soon (an advertisement's, say): a chance to decode it before it is needed.</summary>
    void pictureSoon(string picture) { }

    /// <summary>Starts the emitter's clip from the beginning.</summary>
    void playSound(SoundEmitter emitter);

    /// <summary>Stops the emitter's clip if it is still playing.</summary>
    void stopSound(SoundEmitter emitter);

    /// <summary>Stops every clip still playing (the game was just muted).</summary>
    void stopAllSounds();

    /// <summary>A burst effect started (the engine moves its particles; a backend only draws them).</summary>
    void burstStarted(BurstEffect burst);

    /// <summary>
    /// Hands a web, store or mail link to the system; the engine has checked its scheme and asked a grown-up. When
    /// the system cannot open it, the backend calls <paramref name="couldNotOpen"/> with why (never the link), from
    /// any thread, at once or later; the engine hands that to the main thread.
    /// </summary>
    void openLink(string url, Action<string> couldNotOpen);

    /// <summary>Puts text on the system's clipboard.</summary>
    void setClipboard(string text);

    /// <summary>
    /// Writes the window as it is drawn next, whole, as a PNG file at <paramref name="path"/>; then calls
    /// <paramref name="done"/> on the main thread with null, or with why it could not.
    /// </summary>
    void savePicture(string path, Action<string?> done) => done("this game draws no window to make a picture of");

    /// <summary>True only while running in an authoring tool's preview instead of on a device.</summary>
    bool inAuthoringPreview { get; }
}
