namespace Pebblonia.Platform;

/// <summary>
/// Runs the engine's own frame loop with no window: a fixed clock, pointer events in world units, and a record of
/// what played and what was drawn. Tests drive a real scene file with it, frame by frame.
/// </summary>
public sealed class HeadlessHost
{
    readonly InputFrame input = new();
    List<FrameRedraw>? redrawLog;

    /// <param name="step">Seconds of frame time per frame.</param>
    public HeadlessHost(EngineSetup setup, double step = 1.0 / 60.0, int windowWidth = 1280, int windowHeight = 720)
    {
        this.step = step;
        backend = setup.backend as HeadlessBackend ?? throw new ArgumentException("a headless host needs a HeadlessBackend");
        engine = new Engine(setup);
        backend.engine = engine;
        input.windowWidth = windowWidth;
        input.windowHeight = windowHeight;
        engine.camera.resize(windowWidth, windowHeight);
    }

    public Engine engine { get; }
    public HeadlessBackend backend { get; }
    public double step { get; }

    /// <summary>The time the next frame will get.</summary>
    public double clock { get; private set; }

    public Scene scene => engine.scene;
    public IReadOnlyList<(long frame, string node, string clip)> soundsPlayed => backend.soundsPlayed;
    public IReadOnlyList<(long frame, string node, string clip)> soundsStopped => backend.soundsStopped;
    public IReadOnlyList<long> allSoundsStopped => backend.allSoundsStopped;
    public IReadOnlyList<(long frame, string node)> burstsPlayed => backend.burstsPlayed;
    public IReadOnlyList<string> logLines => engine.log.lines;

    /// <summary>What the last frame drew, in drawing order.</summary>
    public IReadOnlyList<DrawItem> drawn => engine.drawn;

    /// <summary>What the last frame asked the window to draw again.</summary>
    public Redraw redraw => engine.redraw;

    /// <summary>From now on, keeps what every frame asked the window to draw in <see cref="redraws"/>.</summary>
    public void recordRedraws() => redrawLog ??= new();

    /// <summary>Each frame's answer since <see cref="recordRedraws"/>.</summary>
    public IReadOnlyList<FrameRedraw> redraws => redrawLog ?? throw new InvalidOperationException("redraws are not being recorded");

    public IReadOnlyList<OverlayLabel> overlayLabels => engine.overlay.labels;

    public bool start(string? sceneName = null) => engine.start(sceneName);

    /// <summary>Runs frames: each gets the clock, then the clock moves one step.</summary>
    public void frames(int count = 1)
    {
        for (int i = 0; i < count && !engine.quitRequested; i++)
        {
            var answer = engine.step(clock, input);
            backend.frameDrawn(engine.drawn);
            redrawLog?.Add(new FrameRedraw(engine.frameCount, answer.kind, answer.rectangles.ToArray(), answer.wholeBecause));
            input.nextFrame();
            clock += step;
        }
    }

    /// <summary>Runs frames until at least this many seconds of frame time have passed.</summary>
    public void seconds(double duration)
    {
        double until = clock + duration;
        while (clock < until - 1e-9 && !engine.quitRequested) frames();
    }

    /// <summary>
    /// Like <see cref="seconds"/>, but as a window that sleeps while nothing is due: a frame of the clock runs only
    /// when the engine's <see cref="Engine.nextDue"/> has come (or work was posted), the others are slept through.
    /// Returns how many frames ran.
    /// </summary>
    public int idleSeconds(double duration)
    {
        double until = clock + duration;
        int ran = 0;
        while (clock < until - 1e-9 && !engine.quitRequested)
        {
            if (engine.nextDue <= clock + Engine.TimeEpsilon) { frames(); ran++; }
            else clock += step;
        }
        return ran;
    }

    public SceneNode node(string path) => scene.nodeAt(path) ?? throw new ArgumentException($"no node at '{path}' in scene '{scene.name}'");

    public Vec2 screenOf(Vec2 world) => engine.camera.worldToScreen(world);

    /// <summary>Pointer button 0 goes down at a world point; the press is seen in the next frame.</summary>
    public void pointerDown(Vec2 world) => pointerDownOnScreen(screenOf(world));

    /// <summary>Pointer button 0 goes down at a point of the window, in pixels, where a finger or the mouse is.</summary>
    public void pointerDownOnScreen(Vec2 pixel)
    {
        input.pointer = pixel;
        input.pointerDown = true;
        input.pointerPressed = true;
    }

    /// <summary>The pointer moves to a world point (held or not).</summary>
    public void pointerMove(Vec2 world) => input.pointer = screenOf(world);

    /// <summary>The pointer moves to a point of the window, in pixels (held or not).</summary>
    public void pointerMoveOnScreen(Vec2 pixel) => input.pointer = pixel;

    /// <summary>Pointer button 0 goes up where the pointer is.</summary>
    public void pointerUp()
    {
        input.pointerDown = false;
        input.pointerReleased = true;
    }

    /// <summary>Press at a point and run the frame.</summary>
    public void press(Vec2 world) { pointerDown(world); frames(); }

    /// <summary>Move the held pointer to a point and run the frame.</summary>
    public void dragTo(Vec2 world) { pointerMove(world); frames(); }

    /// <summary>Release where the pointer is and run the frame.</summary>
    public void release() { pointerUp(); frames(); }

    /// <summary>Press at one point, drag there in a few frames, release: what a child's drag looks like.</summary>
    public void drag(Vec2 from, Vec2 to, int steps = 4)
    {
        press(from);
        for (int i = 1; i <= steps; i++) dragTo(from + (to - from) * (i / (float)steps));
        release();
    }

    /// <summary>Press and release at a point in one frame, like a quick mouse click.</summary>
    public void click(Vec2 world)
    {
        pointerDown(world);
        pointerUp();
        frames();
    }

    /// <summary>Clicks the centre of the button at a node path.</summary>
    public void clickNode(string path) => click((Vec2)node(path).worldPosition);

    /// <summary>Types text into the focused field, as many frames as a keyboard would take for it.</summary>
    public void type(string text)
    {
        for (int start = 0; start < text.Length; start += InputFrame.TypedPerFrame)
        {
            int end = Math.Min(text.Length, start + InputFrame.TypedPerFrame);
            for (int i = start; i < end; i++) input.type(text[i]);
            frames();
        }
    }

    /// <summary>Ctrl+M, as the keyboard gives it, and a frame.</summary>
    public void pressCtrlM()
    {
        input.muteToggled = true;
        frames();
    }

    public void backspace(int count = 1)
    {
        input.backspaces = count;
        frames();
    }

    /// <summary>A node of an open sheet, by its path on the sheet layer ("grown-up-check/panel/ok").</summary>
    public SceneNode sheetNode(string path) =>
        engine.sheets.layer.nodeAt(path) ?? throw new ArgumentException($"no sheet node at '{path}'");

    /// <summary>Clicks a button of an open sheet.</summary>
    public void clickSheet(string path) => click((Vec2)sheetNode(path).worldPosition);

    /// <summary>Focus keys (Tab, arrows, the space bar, Escape, Home, a gamepad's buttons), as one frame's keyboard gives them, and that frame.</summary>
    public void key(params ReadOnlySpan<FocusKey> keys)
    {
        foreach (var k in keys) input.key(k);
        frames();
    }

    /// <summary>The space bar as a keyboard gives it: its key and its typed space, in one frame.</summary>
    public void spaceBar()
    {
        input.type(' ');
        key(FocusKey.Space);
    }

    public void pressEnter()
    {
        input.submitted = true;
        frames();
    }

    /// <summary>The window may have lost what it showed (the pointer came back over it, say).</summary>
    public void expose()
    {
        input.windowExposed = true;
        frames();
    }

    /// <summary>The window takes a new size; the frame runs.</summary>
    public void resize(int width, int height)
    {
        input.windowWidth = width;
        input.windowHeight = height;
        frames();
    }

    public void focus(bool gained)
    {
        input.focusChanged = gained;
        frames();
    }
}
