namespace Pebblonia.Platform;

public sealed partial class Engine
{
    /// <summary>
    /// Draw everything at least this often, in case the window system lost what was shown without telling: no
    /// expose event reaches the window. A window that covered ours usually took the focus, and a focus change or
    /// the pointer coming back redraws at once, so this is only a last resort.
    /// </summary>
    public const double Heartbeat = 60.0;

    readonly DrawList sceneItems = new(), sheetItems = new();
    readonly ChangeTracker sceneChanges = new(), sheetChanges = new();
    Scene? drawnScene;
    int drawnVersion = -1, drawnSheetVersion = -1, drawnCamera = -1;
    double lastWhole = double.NegativeInfinity;
    Rect particlesBefore;

    /// <summary>What the scene shows, in drawing order, as of the last <see cref="step"/>.</summary>
    public IReadOnlyList<DrawItem> drawn => sceneItems.visible;

    /// <summary>How many drawings of <see cref="drawn"/>, from the first, lie under the particles; the rest lie over them.</summary>
    public int drawnUnderParticles => sceneItems.underParticles;

    /// <summary>What the open sheets show over the scene, in drawing order.</summary>
    public IReadOnlyList<DrawItem> sheetsDrawn => sheetItems.visible;

    /// <summary>What the last <see cref="step"/> asked the window to draw.</summary>
    public Redraw redraw { get; } = new();

    /// <summary>
    /// One whole frame, as every host runs it: the frame (<see cref="runFrame"/>), the focus ring and scanning's step,
    /// the overlay pass, collecting what the scene and the sheets show, and deciding what of the window must be drawn
    /// again. The window draws what the answer says; the headless host records it.
    /// </summary>
    public Redraw step(double now, InputFrame input)
    {
        runFrame(now, input);
        updateFocus();
        runOverlayPass();
        bool changed = decideRedraw(now, input);
        decideDue(input, changed);
        return redraw;
    }

    /// <summary>Decides what to draw; true when anything the scene or the sheets show changed, or an overlay label.</summary>
    bool decideRedraw(double now, InputFrame input)
    {
        redraw.begin(camera.windowWidth, camera.windowHeight);
        string? whole = drawnScene != scene ? "scene"
            : drawnCamera != camera.version ? "resize"
            : input.focusChanged is not null ? "focus"
            : input.windowExposed ? "exposed"
            : overlay.changed ? "overlay"
            : now - lastWhole >= Heartbeat - TimeEpsilon ? "heartbeat"
            : null;
        var area = Bounds.designArea(camera);
        bool sceneNews = whole is not null || scene.visualVersion != drawnVersion;
        bool sheetNews = whole is not null || sheets.layer.visualVersion != drawnSheetVersion;
        if (sceneNews) sceneItems.collect(scene, frameTime, camera, area);
        if (sheetNews) sheetItems.collect(sheets.layer, frameTime, camera, null);
        var particlesNow = particleBounds(area);

        if (whole is not null)
        {
            sceneChanges.keep(sceneItems.visible);
            sheetChanges.keep(sheetItems.visible);
            redraw.whole(whole);
        }
        else
        {
            if (sceneNews) sceneChanges.compare(sceneItems.visible, redraw);
            if (sheetNews) sheetChanges.compare(sheetItems.visible, redraw);
            // Particles are redrawn where they were and where they are, so the frame after the last one dies clears it.
            redraw.add(particlesBefore);
            redraw.add(particlesNow);
            redraw.finish();
        }
        if (redraw.kind == RedrawKind.Whole) lastWhole = now;
        particlesBefore = particlesNow;
        drawnScene = scene;
        drawnVersion = scene.visualVersion;
        drawnSheetVersion = sheets.layer.visualVersion;
        drawnCamera = camera.version;
        return sceneNews || sheetNews || redraw.kind != RedrawKind.Nothing;
    }

    /// <summary>The pixels every live particle may touch (a star's points, a turning confetti's corners), within the scene.</summary>
    Rect particleBounds(Rect area)
    {
        var alive = particles.alive;
        if (alive.Length == 0) return default;
        float ppu = camera.pixelsPerUnit;
        Rect all = default;
        for (int i = 0; i < alive.Length; i++)
        {
            float reach = alive[i].size * ppu * 1.2f + 4f;
            all = Bounds.union(all, Bounds.around(camera.worldToScreen((Vec3)alive[i].position), reach, reach));
        }
        return Bounds.cut(all, area);
    }
}
