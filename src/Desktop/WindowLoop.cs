using System.Diagnostics;
using Pebblonia.Platform;
using Raylib_cs;

namespace Pebblonia.Desktop;

/// <summary>
/// The game in a real window. Every frame, 60 times a second, it polls input and runs the engine's frame; it draws
/// and swaps only when something on screen changed, so a still screen costs almost nothing.
/// </summary>
sealed class WindowLoop
{
    const double FramePeriod = 1.0 / 60.0;
    /// <summary>
    /// Redraw at least this often, in case the window system lost what was shown: no expose event reaches us. A window
    /// that covered ours usually took the focus, and a focus change or the pointer coming back redraws at once, so
    /// this is only a last resort; each redraw of a still screen costs as much as a whole second of idling.
    /// </summary>
    const double Heartbeat = 60.0;

    readonly Engine engine;
    readonly Renderer renderer;
    readonly Log log;
    readonly InputFrame input = new();
    readonly Stopwatch clock = Stopwatch.StartNew();

    public WindowLoop(Engine engine, Renderer renderer, Log log)
    {
        this.engine = engine;
        this.renderer = renderer;
        this.log = log;
    }

    /// <summary>Runs until the window closes, the game quits, or <paramref name="quitAfter"/> seconds have passed.</summary>
    public void run(double quitAfter, TimeSpan sinceLaunch)
    {
        bool polled = false, focused = Raylib.IsWindowFocused(), firstDrawn = false, particlesShown = false, pointerInside = false;
        int drawnVersion = -1, drawnSheets = -1;
        Scene? drawnScene = null;
        double lastDraw = double.NegativeInfinity, next = 0;
        input.windowWidth = Raylib.GetScreenWidth();
        input.windowHeight = Raylib.GetScreenHeight();

        while (true)
        {
            // A drawn frame's EndDrawing has polled already; a skipped one polls here, so each frame polls once.
            if (!polled) Raylib.PollInputEvents();
            if (Raylib.WindowShouldClose()) break;

            double now = clock.Elapsed.TotalSeconds;
            if (now >= quitAfter) break;
            bool resized = readInput(ref focused);
            bool inside = Raylib.IsCursorOnScreen();
            bool pointerCameBack = inside && !pointerInside;
            pointerInside = inside;

            engine.runFrame(now, input);
            engine.runOverlayPass();
            if (engine.quitRequested) break;

            var scene = engine.scene;
            bool alive = engine.particles.count > 0;
            int sheets = engine.sheets.layer.visualVersion;
            bool changed = resized || scene != drawnScene || scene.visualVersion != drawnVersion || sheets != drawnSheets || alive || particlesShown
                || engine.overlay.changed || input.focusChanged is not null || pointerCameBack || now - lastDraw >= Heartbeat;
            if (changed)
            {
                Raylib.BeginDrawing();
                renderer.draw(engine);
                Raylib.EndDrawing();
                drawnScene = scene;
                drawnVersion = scene.visualVersion;
                drawnSheets = sheets;
                particlesShown = alive;
                lastDraw = now;
                if (!firstDrawn)
                {
                    firstDrawn = true;
                    log.line(FormattableString.Invariant($"First frame drawn {(sinceLaunch + clock.Elapsed).TotalMilliseconds:0} ms after launch."));
                    // Start-up garbage (scene files, decoding buffers) is gone for good now: hand its memory back.
                    GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                    NativeHeap.trim();
                }
            }
            polled = changed;
            input.nextFrame();

            next = Math.Max(next + FramePeriod, clock.Elapsed.TotalSeconds - FramePeriod);
            double wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }

    /// <summary>Turns this frame's polled state into the engine's input; true when the window changed size.</summary>
    bool readInput(ref bool focused)
    {
        var mouse = Raylib.GetMousePosition();
        input.pointer = new Vec2(mouse.X, mouse.Y);
        input.pointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.pointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.pointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);

        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused) { focused = nowFocused; input.focusChanged = nowFocused; }

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000) input.type((char)c);
            else { var s = char.ConvertFromUtf32(c); input.type(s[0]); input.type(s[1]); }
        }
        // The queue keeps a key pressed and released within one frame, which the polled key state would miss.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.Backspace: input.backspaces++; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: input.submitted = true; break;
                case KeyboardKey.F11: Raylib.ToggleBorderlessWindowed(); break;
            }
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.backspaces++;

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        bool resized = w != input.windowWidth || h != input.windowHeight;
        input.windowWidth = w;
        input.windowHeight = h;
        return resized;
    }
}
