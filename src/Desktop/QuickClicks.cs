using System.Runtime.InteropServices;
using Pebblonia.Platform;

namespace Pebblonia.Desktop;

/// <summary>
/// Catches a click whose press and release both arrive between two polls of input, as a touchpad tap or a quick
/// finger does: raylib keeps only each button's state at the end of a poll, so such a click would vanish. On X the
/// queued events are looked at (never taken) just before raylib polls, and a press that raylib then shows as
/// neither down nor pressed is handed on as a press this frame and a release the next. Elsewhere it does nothing.
/// </summary>
sealed unsafe partial class QuickClicks
{
    const int ButtonPress = 4, ButtonRelease = 5, LeftButton = 1;

    /// <summary>What the last look found among the queued events.</summary>
    struct Seen
    {
        public int presses, releases;
        public Vec2 pressedAt;
    }

    readonly nint display;
    Seen seen;
    bool releaseDue;

    QuickClicks(nint display) => this.display = display;

    /// <summary>Needs the window open; null where the window is not on X.</summary>
    public static QuickClicks? open()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            nint display = glXGetCurrentDisplay();
            return display == 0 ? null : new QuickClicks(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Looks at the events waiting for the next poll. Call right before raylib polls input.</summary>
    public void look()
    {
        seen = default;
        XEvent unused;
        // The predicate runs inside XCheckIfEvent, on this thread, with what it records handed to it: it only
        // records, and says no to every event.
        fixed (Seen* into = &seen) XCheckIfEvent(display, &unused, &record, (nint)into);
    }

    /// <summary>Mends the polled pointer state of this frame with a click that came and went within the poll.</summary>
    public void mend(InputFrame input)
    {
        if (releaseDue && !input.pointerDown && !input.pointerPressed)
        {
            input.pointerReleased = true;
            releaseDue = false;
        }
        else if (releaseDue) releaseDue = false;   // a new press took over: raylib reports it as usual
        if (seen.presses > 0 && seen.releases >= seen.presses && !input.pointerDown && !input.pointerPressed && !input.pointerReleased)
        {
            input.pointer = seen.pressedAt;
            input.pointerDown = true;
            input.pointerPressed = true;
            releaseDue = true;
        }
    }

    [UnmanagedCallersOnly]
    static int record(nint display, XEvent* e, nint arg)
    {
        var into = (Seen*)arg;
        if (e->type == ButtonPress && e->button == LeftButton)
        {
            if (into->presses == into->releases) into->pressedAt = new Vec2(e->x, e->y);
            into->presses++;
        }
        else if (e->type == ButtonRelease && e->button == LeftButton) into->releases++;
        return 0;
    }

    /// <summary>The first fields of XButtonEvent on a 64-bit system, padded to the size of an XEvent.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    struct XEvent
    {
        [FieldOffset(0)] public int type;
        [FieldOffset(64)] public int x;
        [FieldOffset(68)] public int y;
        [FieldOffset(84)] public uint button;
    }

    [LibraryImport("libGL.so.1")] private static partial nint glXGetCurrentDisplay();
    [LibraryImport("libX11.so.6")]
    private static partial int XCheckIfEvent(nint display, XEvent* found, delegate* unmanaged<nint, XEvent*, nint, int> predicate, nint arg);
}
