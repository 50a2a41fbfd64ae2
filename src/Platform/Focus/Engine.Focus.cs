namespace Pebblonia.Platform;

/// <summary>
/// The focus: the one control that keys, a gamepad or a switch act on, for a child who plays without a mouse. The
/// engine finds the controls itself, from what presses already reach (buttons, typing boxes, and hit areas that are
/// neither a backdrop nor a catch-all), so a new screen needs nothing of its own. A press on the focus is a finger's
/// press at its centre and a lift there; a piece picked up that way is carried from place to place and let go at
/// the place's centre, so the rules of pieces, watchers and buttons see nothing new.
/// </summary>
public sealed partial class Engine
{
    /// <summary>The settings key of automatic scanning for one switch: 1 while the focus steps by itself.</summary>
    public const string ScanningKey = "scanning";

    /// <summary>The settings key of the time between two scanning steps, in milliseconds.</summary>
    public const string ScanIntervalKey = "scanIntervalMs";

    public const int DefaultScanIntervalMs = 1500;

    /// <summary>The scanning steps' bounds: a quarter of a second at the quickest, ten seconds at the slowest.</summary>
    public const int ShortestScanIntervalMs = 250, LongestScanIntervalMs = 10_000;

    readonly FocusList controls = new(), places = new();
    FocusRing ring = null!;
    SceneNode? focusNode;
    /// <summary>Where the focus stood in the scene before a pop-up or a sheet took it; it goes back there.</summary>
    SceneNode? sceneFocus;
    /// <summary>The button of the scene a finger pressed last: if it opens a pop-up or a sheet, the focus comes back to it.</summary>
    SceneNode? fingerOpener;
    /// <summary>The piece the keys picked up, and the window point where they took it.</summary>
    SceneNode? carried;
    Vec2 carriedFrom;
    /// <summary>Where the carried piece's pointer was last frame, and where it is to be let go in this one, if anywhere.</summary>
    Vec2 carriedAt;
    Vec2? dropAt;
    bool keysUsed;
    SceneNode? tracedFocus;
    double nextScanAt = double.NaN;

    /// <summary>The control (or, while a piece is carried, the place) the keys act on; null until anything asks.</summary>
    public SceneNode? focus => focusNode;

    /// <summary>The piece the keys, a gamepad or a switch picked up and carry now.</summary>
    public SceneNode? carriedByKeys => carried;

    /// <summary>The ring shows once a key moved or pressed the focus, and always while scanning; a finger's press hides it.</summary>
    public bool focusRingShown => keysUsed || scanning;

    /// <summary>The ring's own node on the sheet layer, for tests that look at what it drew.</summary>
    public SceneNode focusRing => ring.root;

    readonly SettingSwitch scanningSwitch;

    /// <summary>Automatic scanning for one switch, kept across runs: the focus steps on by itself every <see cref="scanInterval"/>.</summary>
    public bool scanning
    {
        get => scanningSwitch.on;
        set
        {
            if (!scanningSwitch.set(value)) return;
            trace(value ? "trace scanning on" : "trace scanning off");
            nextScanAt = double.NaN;
        }
    }

    /// <summary>Seconds between two scanning steps, from the settings, held between its bounds.</summary>
    public double scanInterval =>
        Math.Clamp(store.readInt(ScanIntervalKey, DefaultScanIntervalMs), ShortestScanIntervalMs, LongestScanIntervalMs) / 1000.0;

    void makeFocusRing() => ring = new FocusRing(sheets.layer, setup.focusRingPicture);

    /// <summary>A new scene starts with no focus: its first is chosen once it is asked for.</summary>
    void resetFocus()
    {
        focusNode = null;
        sceneFocus = fingerOpener = null;
        dropCarried();
        nextScanAt = double.NaN;
    }

    /// <summary>A finger's press hides the ring, and puts a piece the keys carry back home first; true when a hook changed the scene.</summary>
    bool pointerTookOver()
    {
        if (!scanning) keysUsed = false;
        return carried is not null && putBackAtOnce();
    }

    /// <summary>The carried piece is let go where it was picked up, in this frame; true when a hook changed the scene.</summary>
    bool putBackAtOnce()
    {
        if (routePointer(carriedFrom, true, false, false, true) || routePointer(carriedFrom, false, false, true, true)) return true;
        dropCarried();
        return false;
    }

    /// <summary>The keys carry nothing now, and let nothing go next frame.</summary>
    void dropCarried()
    {
        carried = null;
        dropAt = null;
    }

    /// <summary>
    /// The focus keys of a frame, in order, then Enter when it presses the focus; while a piece is carried, its drag
    /// at the focused place. True when a hook asked for another scene.
    /// </summary>
    bool routeFocus(InputFrame input, bool pressCounts, out bool spacePressed, out bool enterPressed)
    {
        spacePressed = enterPressed = false;
        var keys = input.keys;
        // The keys act from here on: what they open gives the focus back to where they stood.
        if (keys.Length > 0 || input.submitted) fingerOpener = null;
        bool pickedUp = false;
        if (carried is not null && dropAt is { } drop)
        {
            dropAt = null;
            letGo(drop);
            if (sceneChangePending) return true;
        }
        for (int i = 0; i < keys.Length; i++)
        {
            // The first key after a finger's press shows where the focus is; Escape and Home act at once.
            bool hidden = !focusRingShown;
            keysUsed = true;
            ensureFocus();
            if (hidden && keys[i] is not (FocusKey.Back or FocusKey.Home)) continue;
            switch (keys[i])
            {
                case FocusKey.Space:
                    if (typingInFocus()) break;
                    spacePressed = true;
                    pickedUp |= pressFocus(pressCounts);
                    break;
                case FocusKey.Press: pickedUp |= pressFocus(pressCounts); break;
                case FocusKey.Back: back(pressCounts); break;
                case FocusKey.Home: home(pressCounts); break;
                default: move(keys[i]); break;
            }
            if (sceneChangePending) return true;
        }
        if (input.submitted && enterPressesFocus())
        {
            enterPressed = true;
            pickedUp |= pressFocus(pressCounts);
            if (sceneChangePending) return true;
        }
        // A carried piece follows the focus as a held one follows the finger, from the frame after it was picked up.
        if (carried is not null && !pickedUp && dropAt is null && focusNode is not null)
        {
            carriedAt = screenPointOf(focusNode);
            return routePointer(carriedAt, true, false, false, true);
        }
        return false;
    }

    /// <summary>
    /// Someone is typing: the box with the keyboard is on screen and holds text. Keys type into it, Enter answers it
    /// and scanning waits; an empty box leaves the ring stepping, so a switch still reaches the way out.
    /// </summary>
    bool typingUnderway => focusedField is { } f && f.node.activeInHierarchy && f.currentText.Length > 0;

    /// <summary>The space bar types a space while the focus is the box that has the keyboard.</summary>
    bool typingInFocus() => focusedField is { } f && f.node.activeInHierarchy && focusNode == f.node;

    /// <summary>
    /// Enter presses the focus once the ring shows, unless the focus is the box with the keyboard (or there is none):
    /// then, and as the first key after a finger's press, it answers the box or the sheet as it always did.
    /// </summary>
    bool enterPressesFocus()
    {
        if (!focusRingShown) { keysUsed = true; return false; }
        ensureFocus();
        return focusNode is not null && !typingInFocus() && !typingUnderway;
    }

    /// <summary>Presses the focus as a finger would at its centre; true when that picked up a piece.</summary>
    bool pressFocus(bool pressCounts)
    {
        nextScanAt = double.NaN;
        if (carried is not null) { if (dropAt is null) letGo(focusNode is null ? carriedFrom : screenPointOf(focusNode)); return false; }
        if (focusNode is null || pressedNode is not null || !pressCounts) return false;
        var at = screenPointOf(focusNode);
        if (routePointer(at, true, true, false, true)) return false;
        if (pressedNode is { } held && scene.lifted == held && held.firstAttached<IDragPiece>() is not null && collectPlaces(held) > 0)
        {
            carried = held;
            carriedFrom = carriedAt = at;
            focusNode = places[0];
            if (setup.trace) trace($"trace carry {held.path}");
            return true;
        }
        // Nothing to carry: the finger lifts at once, a tap.
        routePointer(at, false, false, true, true);
        return false;
    }

    /// <summary>
    /// The carried piece goes where the finger would take it, and is let go there. A finger that lifts where it
    /// arrived in that same frame may find the piece not yet there (a shape follows in its frame hook), so a piece
    /// not yet at the point moves there in this frame and is let go in the next.
    /// </summary>
    void letGo(Vec2 at)
    {
        var piece = carried!;
        if (at != carriedAt)
        {
            carriedAt = at;
            dropAt = at;
            routePointer(at, true, false, false, true);
            return;
        }
        if (routePointer(at, false, false, true, true)) return;
        dropCarried();
        // Missed, it is home again and the focus with it; placed, the focus goes on to the first piece still to place,
        // chosen after the frame's hooks, so a panel that the last piece brings is there to choose.
        focusNode = piece.firstAttached<IDragPiece>() is { placed: false } && piece.activeInHierarchy ? piece : null;
        if (focusNode is null) sceneFocus = null;
    }

    /// <summary>Escape: a carried piece back home, or out of a pop-up or sheet by its own way out.</summary>
    void back(bool pressCounts)
    {
        if (carried is not null) { if (dropAt is null) letGo(carriedFrom); return; }
        var way = wayOut;
        if (way is null || !way.node.activeInHierarchy) return;
        pressNode(way.node, pressCounts);
    }

    /// <summary>The button Escape presses: the top modal sheet's way out, else the open pop-up's.</summary>
    PushButton? wayOut => sheets.modal ? sheets.escapeButton : scene.openPopup?.escapeButton;

    void home(bool pressCounts)
    {
        // The screen goes anyway: a carried piece is let go at home at once, as a finger putting it back would.
        if (carried is not null && putBackAtOnce()) return;
        if (setup.homeButton is not { } name || scene.findNode(name) is not { } node) return;
        if (node.firstAttached<PushButton>() is null || !node.activeInHierarchy || !takesPresses(node)) return;
        pressNode(node, pressCounts);
    }

    /// <summary>A tap at a node's centre, as the focus's own press, leaving the focus there.</summary>
    void pressNode(SceneNode node, bool pressCounts)
    {
        focusNode = node;
        pressFocus(pressCounts);
    }

    void move(FocusKey key)
    {
        var list = carried is not null ? places : controls;
        int n = list.count;
        if (n == 0) return;
        int i = list.indexOf(focusNode);
        if (i < 0) { focusNode = list[0]; return; }
        int back = (i + n - 1) % n, on = (i + 1) % n;
        int to = key switch
        {
            // Left and right follow the layout order, as Tab does, so they reach every control in turn.
            FocusKey.Next or FocusKey.Right => on,
            FocusKey.Previous or FocusKey.Left => back,
            FocusKey.Up => list.nearest(i, 0, 1),
            _ => list.nearest(i, 0, -1),
        };
        // Nothing that way: on along the layout order, so an arrow always moves.
        if (to < 0) to = key == FocusKey.Up ? back : on;
        focusNode = list[to];
    }

    /// <summary>
    /// After the frame: the scanning step when it is due, and the ring around the focus. Only while the ring shows
    /// does the engine look for controls at all.
    /// </summary>
    void updateFocus()
    {
        if (fingerOpener is not null && (sheets.modal || scene.openPopup is not null))
        {
            // A finger opened a pop-up or a sheet: once it closes, the focus is back on the button that opened it, as
            // it is when the keys opened it, never on whatever control happens to be first.
            sceneFocus = fingerOpener;
            fingerOpener = null;
            if (focusNode is not null && focusNode.scene == scene && (scene.openPopup is not { } popup || !focusNode.isInside(popup))) focusNode = null;
        }
        if (!focusRingShown) { ring.hide(); return; }
        ensureFocus();
        if (scanning)
        {
            // While someone types, the ring waits, and takes a whole step again once the box is empty.
            if (typingUnderway) nextScanAt = double.NaN;
            else if (double.IsNaN(nextScanAt)) nextScanAt = frameTime + scanInterval;
            else if (frameTime >= nextScanAt - TimeEpsilon)
            {
                move(FocusKey.Next);
                nextScanAt = frameTime + scanInterval;
            }
            if (!double.IsNaN(nextScanAt)) needFrameAt(nextScanAt);
        }
        if (setup.trace && focusNode != tracedFocus)
        {
            tracedFocus = focusNode;
            trace($"trace focused {focusNode?.path ?? "nothing"}");
        }
        if (focusNode is null) { ring.hide(); return; }
        var (centre, size) = boxOf(focusNode);
        ring.around(centre, size);
    }

    /// <summary>Keeps the focus on a control of what takes presses now, or chooses the first one afresh.</summary>
    void ensureFocus()
    {
        if (carried is not null)
        {
            if (carried != pressedNode || !carried.activeInHierarchy) dropCarried();
            else
            {
                collectPlaces(carried);
                if (places.indexOf(focusNode) < 0) focusNode = places.count > 0 ? places[0] : null;
                return;
            }
        }
        bool inScene = collectControls();
        if (focusNode is null || controls.indexOf(focusNode) < 0) focusNode = firstFocus(inScene);
        if (inScene) sceneFocus = focusNode;
    }
}
