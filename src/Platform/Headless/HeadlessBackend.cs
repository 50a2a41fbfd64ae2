namespace Pebblonia.Platform;

/// <summary>A backend with no window and no sound card: it records what played, what was stopped and which links were opened.</summary>
public sealed class HeadlessBackend : IBackend
{
    public readonly List<(long frame, string node, string clip)> soundsPlayed = new();
    public readonly List<(long frame, string node, string clip)> soundsStopped = new();
    /// <summary>The frames in which every sound was stopped.</summary>
    public readonly List<long> allSoundsStopped = new();
    public readonly List<(long frame, string node)> burstsPlayed = new();
    public readonly List<string> linksOpened = new();
    internal Engine? engine;

    public bool inAuthoringPreview { get; set; }

    public void sceneLoaded(Scene scene) { }

    public void playSound(SoundEmitter emitter) =>
        soundsPlayed.Add((engine?.frameCount ?? 0, emitter.node.path, emitter.clip));

    public void stopSound(SoundEmitter emitter) =>
        soundsStopped.Add((engine?.frameCount ?? 0, emitter.node.path, emitter.clip));

    public void stopAllSounds() => allSoundsStopped.Add(engine?.frameCount ?? 0);

    public void burstStarted(BurstEffect burst) => burstsPlayed.Add((engine?.frameCount ?? 0, burst.node.path));

    /// <summary>What hands a link on to the system; none unless a test sets one (the desktop's real opener, say).</summary>
    public Action<string, Action<string>>? opener { get; set; }

    public void openLink(string url, Action<string> couldNotOpen)
    {
        linksOpened.Add(url);
        opener?.Invoke(url, couldNotOpen);
    }

    /// <summary>What was last put on the clipboard.</summary>
    public string? clipboard { get; private set; }

    public void setClipboard(string text) => clipboard = text;

    /// <summary>Pictures asked for, each as the frame after the request drew it: its pictures' images and its texts in drawing order.</summary>
    public readonly List<(string path, string[] images, string[] texts)> picturesSaved = new();

    readonly List<(string path, Action<string?> done)> picturesAsked = new();

    public void savePicture(string path, Action<string?> done) => picturesAsked.Add((path, done));

    /// <summary>After a frame: what it drew answers the pictures asked for before it, as a window's next frame would.</summary>
    internal void frameDrawn(IReadOnlyList<DrawItem> drawn)
    {
        if (picturesAsked.Count == 0) return;
        var images = drawn.Where(d => !d.hidden && d.part is Picture).Select(d => ((Picture)d.part).image).ToArray();
        var texts = drawn.Where(d => !d.hidden && d.look.text is { Length: > 0 }).Select(d => d.look.text!).ToArray();
        var asked = picturesAsked.ToArray();
        picturesAsked.Clear();
        foreach (var (path, done) in asked)
        {
            picturesSaved.Add((path, images, texts));
            done(null);
        }
    }
}
