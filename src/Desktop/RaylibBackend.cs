using System.Diagnostics;
using Pebblonia.Platform;
using Raylib_cs;

namespace Pebblonia.Desktop;

/// <summary>The machine side of the engine on a desktop: sounds through raylib's audio, links through the system.</summary>
sealed class RaylibBackend : IBackend, IDisposable
{
    readonly string assetsRoot;
    readonly Log log;
    readonly Dictionary<string, Sound> sounds = new(StringComparer.Ordinal);
    readonly System.Threading.Tasks.Task<bool> audioStart;
    bool audioChecked;

    /// <summary>Starts the audio device in the background: it needs no window, and probing a sound card can take a while.</summary>
    public RaylibBackend(string assetsRoot, Log log)
    {
        this.assetsRoot = assetsRoot;
        this.log = log;
        audioStart = System.Threading.Tasks.Task.Run(() =>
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

    public bool inAuthoringPreview => false;

    /// <summary>Loads the pictures of each new scene before its first frame.</summary>
    public Renderer? renderer { get; set; }

    public void sceneLoaded(Scene scene)
    {
        renderer?.preload(scene);
        if (audio) preload(scene.root);
    }

    void preload(SceneNode node)
    {
        foreach (var emitter in node.allAttached<SoundEmitter>()) sound(emitter.clip);
        for (int i = 0; i < node.childCount; i++) preload(node.childAt(i));
    }

    Sound? sound(string clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        s = Raylib.LoadSound(Path.Combine(assetsRoot, clip));
        if (s.FrameCount == 0) { log.line($"Sound {clip} could not be loaded."); }
        sounds[clip] = s;
        return s;
    }

    public void playSound(SoundEmitter emitter)
    {
        if (!audio || sound(emitter.clip) is not { FrameCount: > 0 } s) return;
        Raylib.SetSoundVolume(s, emitter.volume);
        Raylib.PlaySound(s);
    }

    public void burstStarted(BurstEffect burst) { }

    /// <summary>Only web and mail links leave the game; anything else (a file, a program) is refused.</summary>
    public void openLink(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http" or "mailto"))
        {
            log.line("A link that is not a web or mail address was not opened.");
            return;
        }
        try
        {
            Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true })?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.line($"The system could not open a link ({e.GetType().Name}).");
        }
    }

    public void Dispose()
    {
        foreach (var s in sounds.Values) if (s.FrameCount > 0) Raylib.UnloadSound(s);
        sounds.Clear();
        audioStart.Wait();
        if (audio) Raylib.CloseAudioDevice();
    }
}
