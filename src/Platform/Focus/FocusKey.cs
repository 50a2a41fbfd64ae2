namespace Pebblonia.Platform;

/// <summary>What a key or a gamepad button asks of the focus; Enter comes apart, as <see cref="InputFrame.submitted"/>.</summary>
public enum FocusKey : byte
{
    /// <summary>Tab: the next control in layout order.</summary>
    Next,
    /// <summary>Shift+Tab: the one before.</summary>
    Previous,
    Left,
    Right,
    Up,
    Down,
    /// <summary>The space bar: presses the focus, unless it is the box being typed in.</summary>
    Space,
    /// <summary>A gamepad's A: presses the focus.</summary>
    Press,
    /// <summary>Escape or a gamepad's B: puts a held piece back, or leaves a pop-up as its No does.</summary>
    Back,
    /// <summary>The Home key or a gamepad's Start: the screen's home button.</summary>
    Home,
}
