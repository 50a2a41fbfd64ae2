namespace Pebblonia.Platform;

/// <summary>
/// What the backend polled for one frame. Filled in place every frame, so reading input allocates nothing.
/// Press and release are edges: a click shorter than a frame has both set.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Characters one frame can carry; a keyboard never comes near it.</summary>
    public const int TypedPerFrame = 64;

    readonly char[] typedBuffer = new char[TypedPerFrame];

    /// <summary>Focus keys one frame can carry, in the order they came.</summary>
    public const int KeysPerFrame = 16;

    readonly FocusKey[] keyBuffer = new FocusKey[KeysPerFrame];
    int keyCount;

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vec2 pointer;
    public bool pointerDown;
    public bool pointerPressed;
    public bool pointerReleased;

    public int windowWidth = 1280;
    public int windowHeight = 720;

    /// <summary>Set when the window gained (true) or lost (false) focus in this frame.</summary>
    public bool? focusChanged;

    /// <summary>Set when the window may have lost what it showed (the pointer came back over it): the frame is drawn whole.</summary>
    public bool windowExposed;

    public int backspaces;

    /// <summary>Enter was pressed in this frame.</summary>
    public bool submitted;

    /// <summary>Ctrl+M was pressed in this frame: sound off, or on again.</summary>
    public bool muteToggled;
    int typedCount;

    public ReadOnlySpan<char> typed => typedBuffer.AsSpan(0, typedCount);

    /// <summary>The focus keys and gamepad buttons of this frame, in order.</summary>
    public ReadOnlySpan<FocusKey> keys => keyBuffer.AsSpan(0, keyCount);

    public void key(FocusKey k)
    {
        if (keyCount < keyBuffer.Length) keyBuffer[keyCount++] = k;
    }

    public void type(char c)
    {
        if (typedCount < typedBuffer.Length) typedBuffer[typedCount++] = c;
    }

    /// <summary>Clears the edges and typing of the last frame; position, held state and window size carry over.</summary>
    public void nextFrame()
    {
        pointerPressed = false;
        pointerReleased = false;
        focusChanged = null;
        windowExposed = false;
        backspaces = 0;
        submitted = false;
        muteToggled = false;
        typedCount = 0;
        keyCount = 0;
    }
}
