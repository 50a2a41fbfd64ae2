namespace Pebblonia.Platform;

public sealed partial class Engine
{
    enum Hook : byte { Create, Begin, Frame, Press, Drag, Release, GuiPass, FocusChange, End }

    /// <summary>A swaying drawing is on screen in this frame, so the next one moves it again.</summary>
    bool swayShown;

    /// <summary>The argument of the focus-change hook being dispatched.</summary>
    bool focusReported;

    /// <summary>The window's own focus as last reported by the backend.</summary>
    bool windowFocused = true;

    /// <summary>What scripts were last told, or null before the first report.</summary>
    bool? focusToldScripts;
    bool sheetsHeldFocus;

    /// <summary>
    /// Runs one frame. The order, fixed here and nowhere else:
    /// <list type="number">
    /// <item>time: <see cref="frameTime"/> := <paramref name="now"/>;</item>
    /// <item>events: what background services handed to the main thread reaches its handlers;</item>
    /// <item>begin: <c>onBegin</c> (after a late <c>onCreate</c>) for every active script that has not begun, parent first;</item>
    /// <item>focus: <c>onFocusChange</c> when the window's focus changed, or a modal sheet opened or closed;</item>
    /// <item>input: Ctrl+M (sound off or on), press (front-most hit node), drag (every later frame while held), release and click, the focus keys, typing;</item>
    /// <item>frame: <c>onFrame</c> for every active script that has begun, parent first;</item>
    /// <item>tasks: every task whose wait is over resumes, in start order;</item>
    /// <item>sheets: open sheets (grown-up check, share sheet, advertisements) run their timers;</item>
    /// <item>removals: nodes whose <c>removeAfter</c> time has come are taken out;</item>
    /// <item>effects: drawings gliding to their nodes and particles move.</item>
    /// </list>
    /// A scene change or quit asked for by a hook, click handler or task step is carried out as soon as that call
    /// returns: nothing more of the old scene runs. The overlay pass (<see cref="runOverlayPass"/>) follows each frame.
    /// </summary>
    public void runFrame(double now, InputFrame input)
    {
        double previous = frameTime;
        frameTime = now;
        frameCount++;
        setup.mainThread.claim();
        beginDue(input);
        swayShown = false;
        // Events of background services reach their handlers here, between frames, on the main thread.
        if (setup.mainThread.hasPending)
        {
            stir();
            setup.mainThread.runPending(log, () => sceneChangePending);
        }
        perFrame.run(log);
        // A change asked for between frames (by an event handler, or a test) is carried out before anything runs.
        if (finishIfChanged()) stir();
        fitCamera(input.windowWidth, input.windowHeight);

        if (scene.beginPending)
        {
            scene.beginPending = false;
            stir();
            beginWalk(scene.root);
            if (finishIfChanged()) return;
        }

        if (focusReport(input) is { } focused)
        {
            stir();
            focusReported = focused;
            walk(scene.root, Hook.FocusChange);
            if (finishIfChanged()) return;
        }

        if (input.muteToggled) muted = !muted;
        routeInputByChild(input);
        if (finishIfChanged()) return;

        walk(scene.root, Hook.Frame);
        if (finishIfChanged()) return;

        if (tasks.resumeDue(now)) stir();
        if (finishIfChanged()) return;

        sheets.update(now);
        if (finishIfChanged()) return;
        startQueuedVoice();

        scene.removeDue(now);
        dropRemovedTargets();

        scene.updateGlides(now);
        // A swaying drawing moves every frame, so the frame must be drawn.
        swayShown = scene.swaying > 0 && anySwayShown(scene.root);
        if (swayShown) scene.touch();

        if (particles.count > 0)
        {
            particles.update((float)Math.Clamp(now - previous, 0, 0.1));
            scene.touch();
        }
    }

    /// <summary>
    /// Fits the design area into the window less the banner's strip. Called at the start of each frame with the
    /// window's size, and by the ad layer when a banner comes or goes, so the press of that very frame already finds
    /// the new layout. Everything laid out in window pixels follows at once.
    /// </summary>
    internal void fitCamera(int width, int height)
    {
        var (top, bottom) = windowStrips?.strips(height) ?? (0, 0);
        if (width == camera.windowWidth && height == camera.windowHeight && top == camera.stripTop && bottom == camera.stripBottom) return;
        camera.resize(width, height, top, bottom);
        scene.touch();
        sheets.cameraChanged();
        if (setup.trace)
        {
            traceLayout(scene.root);
            traceLayout(sheets.layer.root);
        }
    }

    /// <summary>
    /// The focus scripts see: the window's, except that a modal sheet holds it the way another app's window would.
    /// Reported when the window reports a change, and when a modal sheet's opening or closing changes it.
    /// </summary>
    bool? focusReport(InputFrame input)
    {
        bool? report = null;
        if (input.focusChanged is { } f) { windowFocused = f; report = f && !sheets.modal; }
        if (sheets.modal != sheetsHeldFocus)
        {
            sheetsHeldFocus = sheets.modal;
            bool seen = windowFocused && !sheetsHeldFocus;
            if (seen != focusToldScripts) report = seen;
        }
        if (report is { } r)
        {
            focusToldScripts = r;
            trace(r ? "trace focus on" : "trace focus off");
        }
        return report;
    }

    /// <summary>The overlay pass: clears last frame's overlay labels and calls <c>onGuiPass</c> on every active script.</summary>
    public void runOverlayPass()
    {
        overlay.beginPass();
        walk(scene.root, Hook.GuiPass);
        finishIfChanged();
    }

    void beginWalk(SceneNode root)
    {
        foreach (var node in SceneWalk.activeBelow(root))
        {
            if (!node.partsBegun) beginParts(node);
            var scripts = node.scripts;
            for (int i = 0; i < scripts.Count && node.activeSelf; i++)
            {
                var s = scripts[i];
                if (s.begun) continue;
                if (!s.created) { s.created = true; call(s, Hook.Create); }
                s.begun = true;
                call(s, Hook.Begin);
                if (sceneChangePending) return;
            }
        }
    }

    static bool anySwayShown(SceneNode root)
    {
        foreach (var node in SceneWalk.activeBelow(root))
            if (node.firstAttached<Sway>() is not null) return true;
        return false;
    }

    void beginParts(SceneNode node)
    {
        node.partsBegun = true;
        var parts = node.parts;
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i] is SoundEmitter { playOnBegin: true } emitter) playOnBegin(emitter);
            else if (parts[i] is BurstEffect { playOnBegin: true } burst) burst.play();
        }
    }

    /// <summary>Calls a hook on every begun script of every active node, parent first, in scene order.</summary>
    void walk(SceneNode root, Hook hook)
    {
        foreach (var node in SceneWalk.activeBelow(root))
        {
            var scripts = node.scripts;
            for (int i = 0; i < scripts.Count && node.activeSelf; i++)
            {
                if (!scripts[i].begun) continue;
                call(scripts[i], hook);
                if (sceneChangePending) return;
            }
        }
    }

    /// <summary>One hook call. A hook that throws is logged with its kind and node path; the frame goes on.</summary>
    void call(NodeScript s, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create: s.onCreate(); break;
                case Hook.Begin: s.onBegin(); break;
                case Hook.Frame: s.onFrame(); break;
                case Hook.Press: s.onPress(); break;
                case Hook.Drag: s.onDrag(); break;
                case Hook.Release: s.onRelease(); break;
                case Hook.GuiPass: s.onGuiPass(); break;
                case Hook.FocusChange: s.onFocusChange(focusReported); break;
                case Hook.End: s.onEnd(); break;
            }
        }
        catch (Exception e)
        {
            reportFailure(hookName(hook), s, e);
        }
    }

    static string hookName(Hook hook) => hook switch
    {
        Hook.Create => nameof(NodeScript.onCreate),
        Hook.Begin => nameof(NodeScript.onBegin),
        Hook.Frame => nameof(NodeScript.onFrame),
        Hook.Press => nameof(NodeScript.onPress),
        Hook.Drag => nameof(NodeScript.onDrag),
        Hook.Release => nameof(NodeScript.onRelease),
        Hook.GuiPass => nameof(NodeScript.onGuiPass),
        Hook.End => nameof(NodeScript.onEnd),
        _ => nameof(NodeScript.onFocusChange),
    };
}
