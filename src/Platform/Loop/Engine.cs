namespace Pebblonia.Platform;

/// <summary>
/// The platform for one game: the current scene, its scripts and tasks, input routing, time, and the services
/// scripts call. The order of a frame lives in <c>Engine.Frame.cs</c>; both backends drive the same
/// <see cref="runFrame"/>, so a headless test sees exactly what the window does.
/// </summary>
public sealed partial class Engine
{
    /// <summary>Deadlines this close count as reached, so fixed steps such as 60 × 1/60 s never miss by a rounding error.</summary>
    public const double TimeEpsilon = 1e-9;

    readonly IBackend backend;
    readonly SceneLoader loader;
    readonly HashSet<(NodeScript, string)> reportedFailures = new();

    public Engine(EngineSetup setup)
    {
        this.setup = setup;
        backend = setup.backend;
        log = setup.log;
        store = setup.store;
        mutedSwitch = new SettingSwitch(store, MutedKey);
        scanningSwitch = new SettingSwitch(store, ScanningKey);
        scenes = setup.scenes;
        camera = new Camera(setup.designArea.x, setup.designArea.y);
        loader = new SceneLoader(setup.kinds, setup.assetsRoot, setup.scenesFolder, setup.deployment);
        sheets = new SheetLayer(this);
        makeFocusRing();
        tasks = new TaskScheduler(this);
        particles = new Particles(setup.seed);
        scene = new Scene("", -1, this);
        // The engine's own services are there whatever the host gives: without a network every service stays quiet.
        services = ServiceList.empty
            .with<IDownloader>(NoDownloads.instance)
            .with<INetwork>(NoNetwork.instance)
            .with(static e => new PushEvents(e.setup.mainThread))
            .build(this);
        services.addAll(setup.services, this);
        downloads = services.get<IDownloader>();
        network = services.get<INetwork>();
        windowStrips = services.find<IWindowStrips>();
    }

    public EngineSetup setup { get; }
    public Log log { get; }
    public KeyValueStore store { get; }
    public SceneList scenes { get; }
    public Camera camera { get; }
    public OverlayBuffer overlay { get; } = new();
    public Particles particles { get; }
    internal TaskScheduler tasks { get; }
    readonly FrameScheduler perFrame = new();
    internal int perFrameWork => perFrame.count;
    readonly IDownloader downloads;
    internal readonly INetwork network;
    readonly IWindowStrips? windowStrips;

    /// <summary>The services the host set up at start (downloads, the network, push events, the game's own), by type.</summary>
    public ServiceRegistry services { get; }

    /// <summary>Sheets the game draws over the scene (a grown-up check, an advertisement); they outlive every scene.</summary>
    public SheetLayer sheets { get; }

    /// <summary>
    /// Runs <paramref name="work"/> at the start of every frame, before the scene's hooks, until the handle is
    /// cancelled. Only from the main thread.
    /// </summary>
    public FrameHandle everyFrame(Action work)
    {
        setup.mainThread.assertHere();
        return perFrame.add(work);
    }

    /// <summary>
    /// Runs <paramref name="work"/> at the start of every frame that runs anyway (for input, a timer, the
    /// heartbeat), until the handle is cancelled; unlike <see cref="everyFrame"/> it asks for no frame itself, so a
    /// still screen still sleeps. Only from the main thread.
    /// </summary>
    public FrameHandle inFramesThatRun(Action work)
    {
        setup.mainThread.assertHere();
        return perFrame.add(work, keepsFramesComing: false);
    }

    /// <summary>The scene on screen.</summary>
    public Scene scene { get; private set; }

    /// <summary>Seconds since the game started, at the start of the current frame.</summary>
    public double frameTime { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long frameCount { get; private set; }

    public bool quitRequested { get; private set; }

    public int currentSceneIndex => scene.index;
    public int displayWidth => camera.windowWidth;
    public bool inAuthoringPreview => backend.inAuthoringPreview;
    public int runningTasks => tasks.count;

    public SceneNode? findNode(string name) => scene.findNode(name);

    public void quitApp()
    {
        quitRequested = true;
        sceneChangePending = true;
    }


    /// <summary>The settings key of the sound switch: 1 while everything is muted.</summary>
    public const string MutedKey = "muted";

    readonly SettingSwitch mutedSwitch;

    /// <summary>The voice clip last started; the next one stops it first.</summary>
    SoundEmitter? voiceSpeaking;

    /// <summary>Everything silent, kept across runs. Muting stops whatever is still playing.</summary>
    public bool muted
    {
        get => mutedSwitch.on;
        set
        {
            if (!mutedSwitch.set(value)) return;
            trace(value ? "trace sound muted" : "trace sound on");
            if (!value) return;
            voiceSpeaking = null;
            forgetVoices();
            backend.stopAllSounds();
        }
    }

    void stopVoice()
    {
        if (voiceSpeaking is { } v) backend.stopSound(v);
        voiceSpeaking = null;
    }

    public void pictureSoon(string picture) => backend.pictureSoon(picture);

    /// <summary>The window as it is drawn next, written as a PNG (<see cref="IBackend.savePicture"/>).</summary>
    public void savePicture(string path, Action<string?> done) => backend.savePicture(path, done);

    internal void playSound(SoundEmitter emitter)
    {
        if (emitter.node.scene != scene || muted) return;
        if (emitter.voice && waitsForVoice(emitter)) return;
        if (setup.trace) log.line($"trace sound {emitter.node.path} {emitter.clip}");
        stir();
        if (emitter.voice) voiceStarted(emitter);
        backend.playSound(emitter);
    }

    internal void playBurst(BurstEffect burst)
    {
        if (burst.node.scene != scene) return;
        if (setup.trace) log.line($"trace burst {burst.node.path}");
        stir();
        particles.emit(burst, burst.node.worldPosition);
        backend.burstStarted(burst);
        scene.touch();
    }

    /// <summary>Logs a failing hook or task step once per script and hook, so a broken script cannot flood the log.</summary>
    internal void reportFailure(string hook, NodeScript script, Exception e)
    {
        if (!reportedFailures.Add((script, hook))) return;
        log.line($"{hook} of {script.kindName} at {scene.name}:{script.node.path} threw {e.GetType().Name}: {e.Message}");
    }

    void trace(string text)
    {
        if (setup.trace) log.line(text);
    }

    internal void traceText(SceneNode node, string text)
    {
        if (setup.trace && node.scene == scene) log.line($"trace text {node.path} {text}");
    }

    internal void traceActive(SceneNode node, bool active)
    {
        if (setup.trace && node.scene == scene) log.line($"trace active {node.path} {(active ? "on" : "off")}");
    }
}
