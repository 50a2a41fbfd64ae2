using System.Diagnostics;
using Pebblonia.Platform;
using Raylib_cs;

namespace Pebblonia.Desktop;

/// <summary>
/// The game in a real window. It polls input and runs the engine's step as soon as input arrives, 60 times a second
/// while anything moves, and otherwise only when the engine says the next frame is due (a wait ends, a hint goes) or
/// work is posted to the main thread; in between it sleeps. It draws only the rectangles the step found changed, so
/// a still screen costs nothing and a drag shows every pointer step.
/// </summary>
sealed class WindowLoop
{
    const double FramePeriod = 1.0 / 60.0;

    /// <summary>Input wakes the loop at once, but no sooner than this after the last step: a fast mouse reports far more often than a screen shows.</summary>
    const double ShortestStep = 1.0 / 120.0;

    readonly Engine engine;
    readonly Renderer renderer;
    readonly Log log;
    readonly RaylibBackend? backend;
    readonly InputFrame input = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly SubBufferPresent? subBuffer;
    readonly FrameTexture? frameTexture;
    readonly PresentPath path;
    readonly QuickClicks? quickClicks = QuickClicks.open();
    readonly InputWait? inputWait = InputWait.open();
    readonly FocusInput focusInput = new();
    FrameLog? frameLog;
    int shownWidth, shownHeight;

    public WindowLoop(Engine engine, Renderer renderer, Log log, bool logFrames = false)
    {
        this.engine = engine;
        this.renderer = renderer;
        this.log = log;
        backend = engine.setup.backend as RaylibBackend;
        bool forcedWhole = PresentPaths.forcedWhole;
        subBuffer = forcedWhole ? null : SubBufferPresent.open(log);
        string swapSaid = "";
        bool copySwap = !forcedWhole && subBuffer is null
            && KeptBackBuffer.kept(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), out swapSaid);
        path = PresentPaths.choose(subBuffer is not null, copySwap, forcedWhole);
        if (path == PresentPath.WholeSwaps) frameTexture = new FrameTexture();
        log.line($"Frames are shown by {PresentPaths.describe(path)}{(swapSaid.Length > 0 ? $" ({swapSaid})" : "")}.");
        if (logFrames) frameLog = new FrameLog(log, PresentPaths.describe(path));
        // Downloads, push messages and the ad layer hand their answers to the main thread: the loop wakes for them.
        if (inputWait is { } w) engine.setup.mainThread.wakeWith(w.wake);
        else log.line("The window is not on X: the game wakes every frame.");
    }

    /// <summary>Runs until the window closes, the game quits, or <paramref name="quitAfter"/> seconds have passed.</summary>
    public void run(double quitAfter, TimeSpan sinceLaunch)
    {
        bool focused = Raylib.IsWindowFocused(), firstDrawn = false, pointerInside = false;
        double next = 0;
        input.windowWidth = Raylib.GetScreenWidth();
        input.windowHeight = Raylib.GetScreenHeight();

        while (true)
        {
            quickClicks?.look();
            Raylib.PollInputEvents();
            if (Raylib.WindowShouldClose()) break;

            double now = clock.Elapsed.TotalSeconds;
            if (now >= quitAfter) break;
            readInput(ref focused);
            bool inside = Raylib.IsCursorOnScreen();
            // The pointer coming back is the surest sign that something covered the window and may have spoilt it.
            if (inside && !pointerInside) input.windowExposed = true;
            pointerInside = inside;

            var redraw = engine.step(now, input);
            if (engine.quitRequested) break;

            if (redraw.kind != RedrawKind.Nothing)
            {
                show(redraw);
                if (!firstDrawn)
                {
                    firstDrawn = true;
                    log.line(FormattableString.Invariant($"First frame drawn {(sinceLaunch + clock.Elapsed).TotalMilliseconds:0} ms after launch."));
                    // Start-up garbage (scene files, decoding buffers) is gone for good now: hand its memory back.
                    GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                    NativeHeap.trim();
                }
            }
            if (backend is { picturesAsked.Count: > 0 }) savePictures(backend);
            frameLog?.count(redraw, now);
            input.nextFrame();
            // The backdrop's copy at its drawn size differs from the scaled picture by a shade: draw it whole at once.
            if (firstDrawn && renderer.settle()) input.windowExposed = true;

            next = Math.Max(next + FramePeriod, clock.Elapsed.TotalSeconds - FramePeriod);
            wait(now + ShortestStep, Math.Max(next, due(firstDrawn, quitAfter)));
        }
        frameTexture?.Dispose();
    }

    void show(Redraw redraw)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (path == PresentPath.SubBufferCopies)
        {
            // The back buffer is never swapped, so it still holds the last frame: draw the changes into it and copy them out.
            // Only a swap makes the GL driver look at the window's size again, so a new size is swapped to once first.
            if (w != shownWidth || h != shownHeight)
            {
                Raylib.SwapScreenBuffer();
                (shownWidth, shownHeight) = (w, h);
            }
            Raylib.BeginDrawing();
            renderer.draw(engine, redraw);
            Rlgl.DrawRenderBatchActive();
            subBuffer!.present(redraw.rectangles, h);
        }
        else if (path == PresentPath.CopySwaps)
        {
            // The swap copies the back buffer out and leaves it as it was: the changes are drawn into it alone. A new
            // size comes with a whole redraw, which fills the resized buffer.
            Raylib.BeginDrawing();
            renderer.draw(engine, redraw);
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
        }
        else
        {
            frameTexture!.begin(w, h);
            renderer.draw(engine, redraw);
            frameTexture.present();
        }
    }

    /// <summary>
    /// The frame just drawn, whole, into each PNG asked for: it is kept whole in the back buffer, which is never
    /// swapped, or else in the frame texture.
    /// </summary>
    void savePictures(RaylibBackend backend)
    {
        var image = frameTexture is null ? Raylib.LoadImageFromScreen() : frameTexture.picture();
        try
        {
            foreach (var (path, done) in backend.picturesAsked)
                done(Raylib.ExportImage(image, path) ? null : "the picture could not be written there");
        }
        finally
        {
            backend.picturesAsked.Clear();
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// When the next step must run if no input comes, on the loop's clock (the engine's frame time): what the
    /// engine asks for, the heartbeat, the frame log's next line and the quitting time; at once while the renderer
    /// settles or a whole redraw waits, and before the first frame.
    /// </summary>
    double due(bool firstDrawn, double quitAfter)
    {
        if (!firstDrawn || inputWait is null || input.windowExposed || renderer.settling) return 0;
        double at = Math.Min(engine.nextDue, engine.nextHeartbeat);
        if (frameLog is not null) at = Math.Min(at, frameLog.nextLine);
        if (focusInput.gamepad) at = Math.Min(at, clock.Elapsed.TotalSeconds + FocusInput.GamepadPoll);
        return Math.Min(at, quitAfter);
    }

    /// <summary>Sleeps until <paramref name="due"/>, or until input or posted work arrives, but not before <paramref name="earliest"/>.</summary>
    void wait(double earliest, double due)
    {
        double left = due - clock.Elapsed.TotalSeconds;
        if (left <= 0) return;
        if (inputWait is null) { Thread.Sleep(TimeSpan.FromSeconds(left)); return; }
        // Input that came too soon after the last step waits for the shortest step.
        inputWait.wait(left);
        left = Math.Min(earliest, due) - clock.Elapsed.TotalSeconds;
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    /// <summary>Turns this frame's polled state into the engine's input.</summary>
    void readInput(ref bool focused)
    {
        var heldAt = input.pointer;
        bool held = input.pointerDown;
        var mouse = Raylib.GetMousePosition();
        input.pointer = new Vec2(mouse.X, mouse.Y);
        input.pointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.pointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.pointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        quickClicks?.mend(input);
        // The first touch plays as the mouse. A second finger that touches while it holds is no second pointer: the
        // press stays held where it was, with no new press and no release, until only one finger is left.
        if (held && Raylib.GetTouchPointCount() > 1)
        {
            input.pointer = heldAt;
            input.pointerDown = true;
            input.pointerPressed = input.pointerReleased = false;
        }

        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused) { focused = nowFocused; input.focusChanged = nowFocused; }

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000) input.type((char)c);
            else { var s = char.ConvertFromUtf32(c); input.type(s[0]); input.type(s[1]); }
        }
        // The queue keeps a key pressed and released within one frame, which the polled key state would miss.
        // Ctrl counts when held now, let go since the last poll, or pressed earlier in this frame's queue: a quick
        // Ctrl+M may be over by the time the frame reads it.
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyReleased(KeyboardKey.LeftControl) || Raylib.IsKeyReleased(KeyboardKey.RightControl);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.LeftControl or KeyboardKey.RightControl: ctrl = true; break;
                case KeyboardKey.Backspace: input.backspaces++; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: input.submitted = true; break;
                case KeyboardKey.F11: Raylib.ToggleBorderlessWindowed(); break;
                case KeyboardKey.M when ctrl: input.muteToggled = true; break;
                default: FocusInput.key(key, input); break;
            }
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.backspaces++;
        focusInput.read(input);

        input.windowWidth = Raylib.GetScreenWidth();
        input.windowHeight = Raylib.GetScreenHeight();
    }
}
