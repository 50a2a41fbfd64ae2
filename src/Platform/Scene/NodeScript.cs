namespace Pebblonia.Platform;

/// <summary>
/// A behaviour attached to a <see cref="SceneNode"/>. The engine calls the hooks on its main thread, one at a time:
/// <list type="bullet">
/// <item><c>onCreate</c>: once, when the script's scene is built (for a node that starts inactive, when it is first active), before any <c>onBegin</c>.</item>
/// <item><c>onBegin</c>: once, at the start of the first frame in which the script's node is active.</item>
/// <item><c>onFocusChange</c>: the window gained (true) or lost (false) focus.</item>
/// <item><c>onPress</c>: pointer button 0 went down over the node's hit area and the node is the front-most one hit; a
/// key, gamepad button or switch pressing the focus is such a press at the focus's middle.</item>
/// <item><c>onDrag</c>: every later frame while that pointer stays down, wherever it is.</item>
/// <item><c>onRelease</c>: that pointer went up, wherever it is. A release always follows a delivered press.</item>
/// <item><c>onFrame</c>: once per frame, after input.</item>
/// <item><c>onGuiPass</c>: once per frame in the overlay pass, after tasks.</item>
/// <item><c>onEnd</c>: once, as another scene replaces the script's, for a script that had <c>onCreate</c> (on an active node or not):
/// for letting go of what it holds outside its scene, such as a banner on the sheet layer. A scene change it asks for is not carried out.</item>
/// </list>
/// Within each phase nodes are visited parent first, in scene order, and a node's scripts in attachment order.
/// Inactive nodes and everything under them get no hooks but <c>onEnd</c>.
/// </summary>
public abstract partial class NodeScript
{
    internal Engine engine = null!;
    internal ScriptKind kind = null!;
    internal bool created;
    internal bool begun;

    /// <summary>The node this script is attached to.</summary>
    public SceneNode node { get; internal set; } = null!;

    /// <summary>The name the scene files use for this script's kind.</summary>
    public string kindName => kind.name;

    public virtual void onCreate() { }
    public virtual void onBegin() { }
    public virtual void onFrame() { }
    public virtual void onPress() { }
    public virtual void onDrag() { }
    public virtual void onRelease() { }
    public virtual void onGuiPass() { }
    public virtual void onFocusChange(bool focused) { }
    public virtual void onEnd() { }

    // The platform, as scripts see it. Everything goes through the engine that owns this script,
    // so two engines (two tests) never share time, input or scenes.

    /// <summary>The pointer in window pixels, origin top-left, z 0.</summary>
    protected Vec3 pointerScreenPosition => engine.pointerScreenPosition;

    /// <summary>The main camera's conversion from window pixels to world units (y up).</summary>
    protected Vec3 screenToWorld(Vec3 screen) => engine.camera.screenToWorld(screen);

    /// <summary>Whether pointer button 0 went down in this frame.</summary>
    protected bool pointerWentDown => engine.pointerWentDown;

    /// <summary>Seconds since the game started, at the start of the current frame.</summary>
    protected float frameTime => (float)engine.frameTime;

    /// <summary>Frames run so far: a script that begun in frame n sees n + 1 once that frame is on screen.</summary>
    protected long frameCount => engine.frameCount;

    /// <summary>Everything silent (the sound button, Ctrl+M), kept across runs.</summary>
    protected bool muted
    {
        get => engine.muted;
        set => engine.muted = value;
    }

    /// <summary>One-switch scanning: the focus steps on by itself and one key presses it; kept across runs.</summary>
    protected bool scanning
    {
        get => engine.scanning;
        set => engine.scanning = value;
    }

    protected int displayWidth => engine.displayWidth;

    /// <summary>The name of the scene this script's node belongs to, as the scene list spells it.</summary>
    protected string sceneName => engine.scene.name;

    protected KeyValueStore store => engine.store;

    protected void changeScene(string name) => engine.changeScene(name);
    protected void changeSceneAt(int position) => engine.changeSceneAt(position);
    protected int currentSceneIndex => engine.currentSceneIndex;
    protected void quitApp() => engine.quitApp();
    protected void openLink(string url) => engine.openLink(url);
    protected bool inAuthoringPreview => engine.inAuthoringPreview;
    protected void logLine(string text) => engine.log.line(text);
    protected SceneNode? findNode(string name) => engine.findNode(name);
    protected void drawOverlayLabel(Rect box, string text, OverlayStyle style) => engine.overlay.add(box, text, style);

    /// <summary>From the press hook: the node is drawn over every other node of its scene until the press is released.</summary>
    protected void liftWhileHeld() => engine.liftWhileHeld(node);

    /// <summary>Starts a task: its first step runs at once, later steps between frames.</summary>
    protected Task startTask(Task task) => engine.tasks.start(task, this);
    protected Task startTask(IEnumerator<Wait> steps) => engine.tasks.start(new Task(steps), this);

    /// <summary>The deployment's settings (links, addresses, identifiers).</summary>
    protected Deployment deployment => engine.setup.deployment;

    /// <summary>Starts an HTTP GET of the address in the background; it is cancelled when this scene ends.</summary>
    protected Download startDownload(string url) => engine.startSceneDownload(url);

    /// <summary>0 not reachable, 1 through the carrier's data network, 2 through a local area network.</summary>
    protected int networkReachability => engine.network.networkReachability;

    /// <summary>Starts an ICMP echo of the address; the probe is polled, never waited on.</summary>
    protected IEchoProbe createEchoProbe(string address) => engine.network.startProbe(address);

    /// <summary>A service the host set up at start: the push events, the ad layer, the Android bridge, ...</summary>
    protected T service<T>() where T : class => engine.services.get<T>();

    /// <summary>The window as it is drawn next, written as a PNG; <paramref name="done"/> gets null or why not.</summary>
    protected void savePicture(string path, Action<string?> done) => engine.savePicture(path, done);

    /// <summary>A service the host may have left out, or null.</summary>
    protected T? serviceIfAny<T>() where T : class => engine.services.find<T>();

    /// <summary>
    /// From a hook: a frame must run by this frame time even if nothing else happens, for a timer the script keeps
    /// itself. Asked for the current frame only, so a timer still running asks again in its next onFrame.
    /// </summary>
    protected void needFrameAt(float time) => engine.needFrameAt(time);

    /// <summary>From a hook: the next frame must run, for a script that animates or polls by itself.</summary>
    protected void needNextFrame() => engine.needNextFrame();

    protected static Wait waitSeconds(float seconds) => Wait.seconds(seconds);
    protected static Wait waitForTrue(Func<bool> predicate) => Wait.forTrue(predicate);
    protected static Wait waitForDownload(Download download) => Wait.forDownload(download);
}
