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
        bool polled = false, focused = Raylib.IsWindowFocused(), firstDrawn = false, pointerInside = false;
        double next = 0;
        input.windowWidth = Raylib.GetScreenWidth();
        input.windowHeight = Raylib.GetScreenHeight();

        while (true)
        {
            // A drawn frame's EndDrawing has polled already; a skipped one polls here, so each frame polls once.
            if (!polled) Raylib.PollInputEvents();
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

            bool changed = redraw.kind != RedrawKind.Nothing;
            if (changed)
            {
                Raylib.BeginDrawing();
                renderer.draw(engine);
                Raylib.EndDrawing();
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

    /// <summary>Turns this frame's polled state into the engine's input.</summary>
    void readInput(ref bool focused)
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
                case KeyboardKey.M when Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl):
                    input.muteToggled = true;
                    break;
            }
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.backspaces++;

        input.windowWidth = Raylib.GetScreenWidth();
        input.windowHeight = Raylib.GetScreenHeight();
    }
}
