namespace Pebblonia.Platform;

public sealed partial class Engine
{
    int pendingScene = -1;

    // Downloads the current scene's scripts started and may still wait for; they end with the scene.
    readonly List<Download> sceneDownloads = new();

    /// <summary>True from a scene change or quit request until the engine carries it out.</summary>
    internal bool sceneChangePending { get; private set; }

    /// <summary>True while the scene being replaced hears <c>onEnd</c>.</summary>
    bool sceneEnding;

    /// <summary>Opens the first scene: the given one, or the scene list's launch scene. False when it cannot be opened.</summary>
    public bool start(string? sceneName = null) => start(prepare(sceneName));

    /// <summary>
    /// Reads the first scene from its file without opening it: plain data work that may run on another thread
    /// while the window opens. An unknown name falls back to the launch scene; null when the file is refused.
    /// </summary>
    public Scene? prepare(string? sceneName = null)
    {
        string name = sceneName ?? scenes.launch;
        int index = scenes.indexOf(name);
        if (index < 0)
        {
            log.line($"No scene is named '{name}'; opening '{scenes.launch}' instead.");
            index = scenes.indexOf(scenes.launch);
        }
        return read(index);
    }

    /// <summary>Opens a scene made by <see cref="prepare"/>, on the main thread.</summary>
    public bool start(Scene? prepared)
    {
        if (prepared is null || prepared.engine != this) return false;
        setup.mainThread.claim();
        open(prepared);
        return true;
    }

    /// <summary>Asks for the scene of that name once the current hook returns. An unknown name is logged and ignored.</summary>
    public void changeScene(string name)
    {
        int index = scenes.indexOf(name);
        if (index < 0)
        {
            log.line($"No scene is named '{name}'; staying in '{scene.name}'.");
            return;
        }
        request(index);
    }

    /// <summary>Asks for the scene at that scene-list position once the current hook returns. A position outside the list is logged and ignored.</summary>
    public void changeSceneAt(int position)
    {
        if (position < 0 || position >= scenes.names.Count)
        {
            log.line($"There is no scene at position {position} of the scene list (it holds {scenes.names.Count}); staying in '{scene.name}'.");
            return;
        }
        request(position);
    }

    void request(int index)
    {
        // The scene is going anyway: where it goes was decided before its scripts were told.
        if (sceneEnding) return;
        pendingScene = index;
        sceneChangePending = true;
    }

    /// <summary>Carries out a requested change; true when the rest of the frame must not run.</summary>
    bool finishIfChanged()
    {
        if (!sceneChangePending) return false;
        // onCreate of a new scene may itself ask for a change; follow a few such hops, not forever.
        for (int hops = 0; sceneChangePending && hops < 8; hops++)
        {
            sceneChangePending = false;
            if (quitRequested) { pendingScene = -1; return true; }
            int index = pendingScene;
            pendingScene = -1;
            if (index >= 0) open(index);
        }
        sceneChangePending = false;
        return true;
    }

    /// <summary>
    /// Replaces the scene: the old one's created scripts get <c>onEnd</c>, then every node, script and task of it
    /// goes; static fields of script kinds stay.
    /// The new scene's active scripts get <c>onCreate</c> now and <c>onBegin</c> at the start of the next frame.
    /// A scene file that is refused leaves the current scene as it was.
    /// </summary>
    bool open(int index)
    {
        var next = read(index);
        if (next is null) return false;
        open(next);
        quietPresses();
        return true;
    }

    Scene? read(int index)
    {
        string name = scenes.names[index];
        try
        {
            return loader.load(name, index, this);
        }
        catch (SceneFileException e)
        {
            log.line($"Scene '{name}' could not be opened: {e.Message}");
            return null;
        }
    }

    internal Download startSceneDownload(string url)
    {
        sceneDownloads.RemoveAll(static d => d.isDone);
        var download = downloads.startDownload(url);
        if (!download.isDone) sceneDownloads.Add(download);
        // A task waiting for it is not polled while nothing else moves: its end wakes the host.
        download.whenEnded(setup.mainThread.wake);
        return download;
    }

    void open(Scene next)
    {
        end(scene.root);
        tasks.clear();
        foreach (var download in sceneDownloads) download.cancel();
        sceneDownloads.Clear();
        particles.clear();
        forgetVoices();
        pressedNode = null;
        focusedField = null;
        resetFocus();
        reportedFailures.Clear();
        scene = next;
        trace($"trace scene {next.name}");
        backend.sceneLoaded(next);
        createWalk(next.root);
        // A screen with a single box to type into gives it the keyboard at once: a name is typed without a tap first.
        if (soleField(next.root) is { } field) focusField(field);
        if (setup.trace) traceLayout(next.root);
    }

    /// <summary>The one active text field under <paramref name="node"/>, or null when there are none or several.</summary>
    static TextField? soleField(SceneNode node)
    {
        TextField? found = null;
        int count = 0;
        foreach (var child in SceneWalk.activeBelow(node))
            if (child.firstAttached<TextField>() is { } f) { found = f; count++; }
        return count == 1 ? found : null;
    }

    void createWalk(SceneNode root)
    {
        foreach (var node in SceneWalk.activeBelow(root))
        {
            for (int i = 0; i < node.scripts.Count; i++)
            {
                var s = node.scripts[i];
                if (s.created) continue;
                s.created = true;
                call(s, Hook.Create);
            }
        }
    }

    /// <summary>Tells every created script of the scene going that it ends.</summary>
    void end(SceneNode root)
    {
        sceneEnding = true;
        try { endWalk(root); }
        finally { sceneEnding = false; }
    }

    void endWalk(SceneNode root)
    {
        foreach (var node in SceneWalk.below(root))
            for (int i = 0; i < node.scripts.Count; i++)
                if (node.scripts[i].created) call(node.scripts[i], Hook.End);
    }

    /// <summary>Where a sheet that just opened has its buttons.</summary>
    internal void traceSheet(SceneNode root)
    {
        if (!setup.trace) return;
        trace($"trace sheet {root.name} open");
        traceLayout(root);
    }

    internal void traceSheetClosed(string name)
    {
        if (setup.trace) trace($"trace sheet {name} closed");
    }

    /// <summary>Where every node sits, in window pixels and world units, for tests that drive the real window.</summary>
    void traceLayout(SceneNode root)
    {
        foreach (var node in SceneWalk.below(root))
        {
            var w = node.worldPosition;
            var p = camera.worldToScreen(w);
            trace(FormattableString.Invariant($"trace layout {node.path} {MathF.Round(p.x)} {MathF.Round(p.y)} {w.x} {w.y} {(node.activeInHierarchy ? "on" : "off")}"));
        }
    }
}
