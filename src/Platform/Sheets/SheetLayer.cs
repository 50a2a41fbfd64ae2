namespace Pebblonia.Platform;

/// <summary>
/// The sheets on screen, over whatever scene is current, newest on top. The layer is a scene of its own that no
/// scene change touches, so an advertisement can stay up while the scene under it changes.
/// </summary>
public sealed class SheetLayer
{
    readonly List<Sheet> open = new();
    int modalCount;

    internal SheetLayer(Engine engine)
    {
        this.engine = engine;
        layer = new Scene("sheets", -1, engine);
    }

    internal Engine engine { get; }

    /// <summary>The nodes of every open sheet, for drawing and hit tests.</summary>
    public Scene layer { get; }

    public IReadOnlyList<Sheet> sheets => open;

    /// <summary>True while a modal sheet is up: the scene gets no presses and sees the focus as lost.</summary>
    public bool modal => modalCount > 0;

    public T? find<T>() where T : Sheet
    {
        for (int i = open.Count - 1; i >= 0; i--)
            if (open[i] is T s) return s;
        return null;
    }

    /// <summary>The open sheet whose nodes hold a node, or null.</summary>
    internal Sheet? sheetHolding(SceneNode node)
    {
        for (int i = 0; i < open.Count; i++)
            if (node.isInside(open[i].root)) return open[i];
        return null;
    }

    /// <summary>The keyboard field of the sheet that holds a node, if it has one.</summary>
    internal TextField? keyboardAt(SceneNode node) => sheetHolding(node)?.keyboard;

    /// <summary>Opens a sheet over the scene; only from the main thread. False when its layout could not be built.</summary>
    public bool show(Sheet sheet) => tryShow(sheet) is null;

    /// <summary>Opens a sheet as <see cref="show"/> does; returns what kept it off the screen, or null when it is up.</summary>
    public string? tryShow(Sheet sheet)
    {
        engine.setup.mainThread.assertHere();
        if (sheet.isOpen) return null;
        sheet.layer = this;
        sheet.root = layer.root.addChild(sheet.name, true);
        try
        {
            sheet.build();
        }
        catch (SceneFileException e)
        {
            // A damaged layout keeps the child in the game: the sheet is not shown, and the game goes on.
            layer.root.children.Remove(sheet.root);
            sheet.layer = null;
            engine.log.line($"The sheet '{sheet.name}' could not be shown: {e.Message}");
            return e.Message;
        }
        open.Add(sheet);
        if (sheet.modal) modalCount++;
        if (sheet.keyboard is { } field) engine.focusField(field);
        layer.touch();
        engine.traceSheet(sheet.root);
        return null;
    }

    internal void close(Sheet sheet)
    {
        if (!open.Remove(sheet)) return;
        if (sheet.modal)
        {
            modalCount--;
            engine.quietPressesAfterModal();
        }
        layer.root.children.Remove(sheet.root);
        engine.dropSheetTargets(sheet.root);
        sheet.layer = null;
        layer.touch();
        engine.traceSheetClosed(sheet.name);
        sheet.closed();
    }

    /// <summary>The modal sheet on top, which takes every press, if any.</summary>
    internal Sheet? topModal
    {
        get
        {
            for (int i = open.Count - 1; i >= 0; i--)
                if (open[i].modal) return open[i];
            return null;
        }
    }

    /// <summary>The way out of the top modal sheet, which Escape presses.</summary>
    internal PushButton? escapeButton => topModal?.escape;

    /// <summary>Enter goes to the top sheet.</summary>
    internal void submit()
    {
        if (open.Count > 0) open[^1].submit();
    }

    /// <summary>The camera moved or scaled the design area: sheets laid out in window pixels follow.</summary>
    internal void cameraChanged()
    {
        for (int i = 0; i < open.Count; i++) open[i].cameraChanged();
        layer.touch();
    }

    internal void update(double now)
    {
        for (int i = open.Count - 1; i >= 0; i--)
            if (i < open.Count) open[i].update(now);
    }
}
