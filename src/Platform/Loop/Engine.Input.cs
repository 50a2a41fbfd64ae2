namespace Pebblonia.Platform;

public sealed partial class Engine
{
    /// <summary>Seconds of frame time after a scene change before a press counts again.</summary>
    public const double PressQuietTime = 0.3;

    SceneNode? pressedNode;
    TextField? focusedField;

    /// <summary>When presses count again after a scene change, and whether the pointer was up since.</summary>
    double pressesFrom;
    bool pointerUpSinceChange = true;

    /// <summary>
    /// Presses stay in the scene where they began: the second click of a double click on Start, or a finger still
    /// down when its scene went, would otherwise land on whatever the next scene has there.
    /// </summary>
    void quietPresses()
    {
        pressesFrom = frameTime + PressQuietTime;
        pointerUpSinceChange = false;
    }

    /// <summary>
    /// A modal sheet that goes (Not now, OK, the close button of an advertisement) leaves the same quiet time: the
    /// second tap of a quick double tap on its button would otherwise land on whatever lies under it.
    /// </summary>
    internal void quietPressesAfterModal() => quietPresses();

    /// <summary>The scene's pop-up that was up at the last frame's input, to see it come or go.</summary>
    SceneNode? popupLastFrame;

    /// <summary>
    /// A pop-up of the scene that comes or goes (the quit question, and its No) leaves the same quiet time: the second
    /// tap of a quick double tap on No would otherwise open the game under it.
    /// </summary>
    void quietPressesWhenPopupChanges()
    {
        var popup = scene.openPopup;
        if (popup != popupLastFrame && (popup?.scene ?? popupLastFrame?.scene) == scene) quietPresses();
        popupLastFrame = popup;
    }

    /// <summary>Whether a press counts: the pointer was up once in this scene and the quiet time after the change is over.</summary>
    public bool pressesCount => pointerUpSinceChange && frameTime >= pressesFrom - TimeEpsilon;

    public Vec3 pointerScreenPosition { get; private set; }
    public bool pointerWentDown { get; private set; }

    /// <summary>The node that took the press now held, if any.</summary>
    public SceneNode? pressed => pressedNode;

    /// <summary>
    /// Press goes to the front-most active node whose hit area holds the pointer (children over parents, later
    /// siblings over earlier ones), and stops there: a panel with a hit area shields what lies under it, and a pop-up
    /// or a modal sheet that is up shields everything else (<see cref="pressTarget"/>). Drag and
    /// release go to the pressed node wherever the pointer is; drag starts on the frame after the press. A button
    /// clicks when it is released over itself. A press on a text field takes the keyboard; a press elsewhere drops it.
    /// After a scene change no press counts until the pointer has been up once and <see cref="PressQuietTime"/> passed.
    /// A press while one is held (a second finger on a touch screen) is ignored, where it is too: the held press
    /// neither moves to it nor ends, and scripts see the pointer where it was.
    /// The focus keys come after the pointer (<see cref="routeFocus"/>): what they press is pressed by this same
    /// routing, at the focus's middle, under the same rules.
    /// </summary>
    void routeInput(InputFrame input)
    {
        quietPressesWhenPopupChanges();
        bool pressCounts = pressesCount;
        if (!input.pointerDown) pointerUpSinceChange = true;
        if (input.pointerPressed && pointerTookOver()) return;

        // While the keys carry a piece, the pointer waits: its release would land on the carried piece.
        if (carried is null)
        {
            if (routePointer(input.pointer, input.pointerDown, input.pointerPressed, input.pointerReleased, pressCounts)) return;
        }
        if (routeFocus(input, pressCounts, out bool spacePressed, out bool enterPressed)) return;

        if (focusedField is { } f && f.node.activeInHierarchy)
        {
            typeInto(f, input.typed, spacePressed);
            for (int i = 0; i < input.backspaces; i++) f.backspace();
        }
        if (input.submitted && !enterPressed) submit();
    }

    /// <summary>The typed text goes to the box with the keyboard; a space bar that pressed the focus typed no space.</summary>
    static void typeInto(TextField f, ReadOnlySpan<char> typed, bool spacePressed)
    {
        if (!spacePressed) { f.type(typed); return; }
        int start = 0;
        for (int i = 0; i <= typed.Length; i++)
        {
            if (i < typed.Length && typed[i] != ' ') continue;
            f.type(typed[start..i]);
            start = i + 1;
        }
    }

    /// <summary>
    /// One pointer's frame: a finger's, or the one the keys move for the focus (at the centre of the focused node or
    /// place), so both run the same hooks with the same positions. True when a hook asked for another scene.
    /// </summary>
    bool routePointer(Vec2 screen, bool down, bool pressed, bool released, bool pressCounts)
    {
        bool secondPress = pressed && pressedNode is not null;
        if (!secondPress) pointerScreenPosition = new Vec3(screen.x, screen.y, 0f);
        pointerWentDown = pressed && !secondPress;
        var world = (Vec2)camera.screenToWorld(pointerScreenPosition);

        if (pressed && pressedNode is null && pressCounts)
        {
            var hit = pressTarget(world);
            var field = hit?.firstAttached<TextField>();
            // A press on a sheet leaves the keyboard with the sheet's own answer box.
            if (field is null && hit is not null && hit.scene == sheets.layer) field = sheets.keyboardAt(hit);
            if (focusedField != field)
            {
                focusedField?.setFocus(false);
                focusedField = field;
                field?.setFocus(true);
            }
            if (hit is not null)
            {
                pressedNode = hit;
                if (hit.scene == scene && scene.openPopup is null && !sheets.modal && hit.firstAttached<PushButton>() is not null) fingerOpener = hit;
                hit.firstAttached<PushButton>()?.setHeld(true);
                dispatch(hit, Hook.Press);
                if (sceneChangePending) return true;
            }
        }
        else if (down && pressedNode is not null && !released && !secondPress)
        {
            dispatch(pressedNode, Hook.Drag);
            if (sceneChangePending) return true;
        }

        if (released && pressedNode is not null)
        {
            var node = pressedNode;
            pressedNode = null;
            // Let go, a lifted node goes back to its own place in the drawing order.
            if (scene.lifted == node) scene.lift(null);
            dispatch(node, Hook.Release);
            if (sceneChangePending) return true;
            if (setup.trace) { var p = node.worldPosition; trace(FormattableString.Invariant($"trace release {node.path} {p.x} {p.y}")); }
            if (node.firstAttached<PushButton>() is { } button)
            {
                bool click = button.isHeld && button.isInteractable && node.activeInHierarchy && covers(node, world) && takesPresses(node);
                button.setHeld(false);
                if (click) clickButton(button);
                if (sceneChangePending) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Enter presses the button that the box with the keyboard names, as a click on it would (not while something
    /// lies over it); without one it goes to the top sheet.
    /// </summary>
    void submit()
    {
        if (focusedField is { enterPresses: { } button } f && f.node.activeInHierarchy)
        {
            if (button.isInteractable && button.node.activeInHierarchy && takesPresses(button.node)) clickButton(button);
            return;
        }
        sheets.submit();
    }

    void dispatch(SceneNode node, Hook hook)
    {
        var scripts = node.scripts;
        for (int i = 0; i < scripts.Count && node.activeInHierarchy; i++)
        {
            if (!scripts[i].begun) continue;
            call(scripts[i], hook);
            if (sceneChangePending) return;
        }
    }

    void clickButton(PushButton button)
    {
        for (int i = 0; i < button.handlerCount; i++)
        {
            try { button.handlerAt(i)(); }
            catch (Exception e) { log.line($"click handler of button {button.node.scene.name}:{button.node.path} threw {e.GetType().Name}: {e.Message}"); }
            if (sceneChangePending) return;
        }
    }

    /// <summary>
    /// Where a press lands. Sheets lie over the scene, and a modal one shields all of it. A pop-up of the scene that
    /// is up shields the rest of the scene and every sheet that is not modal (a banner): only a modal sheet, such as
    /// a grown-up check opened over the pop-up, lies over it.
    /// </summary>
    SceneNode? pressTarget(Vec2 world)
    {
        var popup = scene.openPopup;
        var open = sheets.sheets;
        for (int i = open.Count - 1; i >= 0; i--)
        {
            var sheet = open[i];
            if (popup is not null && !sheet.modal) continue;
            if (hitWithin(sheet.root, world) is { } onSheet) return onSheet;
        }
        if (sheets.modal) return null;
        return popup is null ? hitTest(scene.root, world) : hitWithin(popup, world);
    }

    /// <summary>Whether a node may still take a press, and click, with what is up now: the rule of <see cref="pressTarget"/>.</summary>
    bool takesPresses(SceneNode node)
    {
        var popup = scene.openPopup;
        if (node.scene == sheets.layer) return popup is null || sheets.sheetHolding(node) is { modal: true };
        return !sheets.modal && (popup is null || node.isInside(popup));
    }

    /// <summary>The front-most active node under a world point at or below a node, the node itself last.</summary>
    static SceneNode? hitWithin(SceneNode node, Vec2 world)
    {
        if (!node.activeSelf) return null;
        return hitTest(node, world) ?? (covers(node, world) ? node : null);
    }

    /// <summary>
    /// The front-most active node below <paramref name="root"/> under a world point: the last of them drawn, as
    /// nodes are drawn in the walk's order (later children over earlier ones, children over their parent).
    /// </summary>
    static SceneNode? hitTest(SceneNode root, Vec2 world)
    {
        SceneNode? front = null;
        foreach (var node in SceneWalk.activeBelow(root))
            if (covers(node, world)) front = node;
        return front;
    }

    /// <summary>Whether the node's hit area (or, lacking one, its button or text field) holds the point.</summary>
    static bool covers(SceneNode node, Vec2 world)
    {
        var parts = node.parts;
        for (int i = 0; i < parts.Count; i++)
        {
            switch (parts[i])
            {
                case HitArea area: return area.contains(world);
                case PushButton b: return HitArea.boxContains(node, b.size, world);
                case TextField f: return HitArea.boxContains(node, f.size, world);
            }
        }
        return false;
    }

    /// <summary>Gives the keyboard to a field (a sheet's answer box when it opens).</summary>
    internal void focusField(TextField field)
    {
        if (focusedField == field) return;
        focusedField?.setFocus(false);
        focusedField = field;
        field.setFocus(true);
    }

    /// <summary>A closed sheet's nodes drop the press and the keyboard they held.</summary>
    internal void dropSheetTargets(SceneNode sheetRoot)
    {
        if (pressedNode is not null && (pressedNode == sheetRoot || pressedNode.isInside(sheetRoot))) pressedNode = null;
        if (carried is not null && carried != pressedNode) dropCarried();
        if (focusedField is { } f && (f.node == sheetRoot || f.node.isInside(sheetRoot))) { f.setFocus(false); focusedField = null; }
    }

    /// <summary>
    /// Draws the node that took the press now held over every other node of its scene until that press is released;
    /// asked by the node's own press hook. Any other node is left where it is drawn.
    /// </summary>
    internal void liftWhileHeld(SceneNode node)
    {
        if (pressedNode == node && node.scene == scene) scene.lift(node);
    }

    /// <summary>A removed node drops its press (no release follows) and its keyboard focus.</summary>
    void dropRemovedTargets()
    {
        if (scene.lifted is { removed: true }) scene.lift(null);
        if (pressedNode is { removed: true }) pressedNode = null;
        if (focusedField is { node.removed: true }) focusedField = null;
        if (carried is not null && carried != pressedNode) dropCarried();
    }
}
