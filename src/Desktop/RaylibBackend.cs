using Pebblonia.Platform;
using Pebblonia.Services;
using Raylib_cs;

namespace Pebblonia.Desktop;

/// <summary>The machine side of the engine on a desktop: sounds through raylib's audio, links through the system.</summary>
sealed class RaylibBackend : IBackend, IDisposable
{
    readonly string assetsRoot;
    readonly Log log;
    readonly Dictionary<string, Sound> sounds = new(StringComparer.Ordinal);
    readonly Opener opener = new();
    readonly Task<bool> audioStart;
    bool audioChecked;

    /// <summary>Starts the audio device in the background: it needs no window, and probing a sound card can take a while.</summary>
    public RaylibBackend(string assetsRoot, Log log, bool preview)
    {
        inAuthoringPreview = preview;
        this.assetsRoot = assetsRoot;
        this.log = log;
        QuietAlsa.silence();
        audioStart = Task.Run(() =>
        {
            Raylib.InitAudioDevice();
            return (bool)Raylib.IsAudioDeviceReady();
        });
    }

    /// <summary>True once the audio device is up; until then, and without one, the game is silent.</summary>
    bool audio
    {
        get
        {
            if (!audioStart.IsCompleted) return false;
            bool ready = audioStart.IsCompletedSuccessfully && audioStart.Result;
            if (!audioChecked)
            {
                audioChecked = true;
                if (!ready) log.line("No audio device was found: the game runs silently.");
            }
            return ready;
        }
    }

    public bool inAuthoringPreview { get; }

    /// <summary>Loads the pictures of each new scene before its first frame.</summary>
    public Renderer? renderer { get; set; }

    public void pictureSoon(string picture) => renderer?.decodeSoon(picture);

    public void sceneLoaded(Scene scene)
    {
        renderer?.preload(scene);
        if (audio) preload(scene.root);
    }

    void preload(SceneNode root)
    {
        foreach (var node in SceneWalk.below(root))
            foreach (var emitter in node.allAttached<SoundEmitter>()) sound(emitter.clip);
    }

    Sound? sound(string clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        string path = Path.Combine(assetsRoot, clip);
        if (AssetLimits.soundProblem(path) is { } problem)
        {
            log.line($"Sound {clip} was refused: {problem}.");
            s = default;
        }
        else
        {
            s = Raylib.LoadSound(path);
            if (s.FrameCount == 0) log.line($"Sound {clip} could not be loaded.");
        }
        sounds[clip] = s;
        return s;
    }

    public void playSound(SoundEmitter emitter)
    {
        if (!audio || sound(emitter.clip) is not { FrameCount: > 0 } s) return;
        Raylib.SetSoundVolume(s, emitter.volume);
        Raylib.PlaySound(s);
    }

    public void stopSound(SoundEmitter emitter)
    {
        if (audio && sounds.TryGetValue(emitter.clip, out var s) && s.FrameCount > 0) Raylib.StopSound(s);
    }

    public void stopAllSounds()
    {
        if (!audio) return;
        foreach (var s in sounds.Values) if (s.FrameCount > 0) Raylib.StopSound(s);
    }

    public void burstStarted(BurstEffect burst) { }

    /// <summary>
    /// Hands a link the engine has checked (web or mail, after the grown-up check) to the desktop's opener, as one
    /// argument and never through a shell; a failure comes back later, possibly from another thread.
    /// </summary>
    public void openLink(string url, Action<string> couldNotOpen) => opener.open(url, couldNotOpen);

    public void setClipboard(string text) => Raylib.SetClipboardText(text);

    /// <summary>Pictures of the window asked for; the window loop writes them once the next frame is drawn.</summary>
    public readonly List<(string path, Action<string?> done)> picturesAsked = new();

    public void savePicture(string path, Action<string?> done) => picturesAsked.Add((path, done));

    public void Dispose()
    {
        opener.endAll();
        foreach (var s in sounds.Values) if (s.FrameCount > 0) Raylib.UnloadSound(s);
        sounds.Clear();
        audioStart.Wait();
        if (audio) Raylib.CloseAudioDevice();
    }
}
