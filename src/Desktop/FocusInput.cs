using Pebblonia.Platform;
using Raylib_cs;

namespace Pebblonia.Desktop;

/// <summary>
/// The keys and the gamepad that move and press the focus, for a child who plays without a mouse: Tab and Shift+Tab,
/// the arrows, the space bar, Escape and Home; a gamepad's d-pad or left stick, A, B and Start. Enter stays with the
/// window loop, which gives it to typing boxes and sheets as before.
/// </summary>
sealed class FocusInput
{
    /// <summary>How far the stick must lean to count, and how far back it must come before it counts again.</summary>
    const float StickLean = 0.6f, StickRest = 0.3f;

    /// <summary>How often a connected gamepad is looked at while the window sleeps: its buttons do not wake the window.</summary>
    public const double GamepadPoll = 1.0 / 30.0;

    const int Pad = 0;
    static readonly KeyboardKey[] repeating = [KeyboardKey.Tab, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down];
    bool stickLeaning;

    /// <summary>Whether a gamepad is connected, as of the last frame.</summary>
    public bool gamepad { get; private set; }

    /// <summary>A key from the frame's queue, when it is one of the focus keys.</summary>
    public static void key(KeyboardKey key, InputFrame input)
    {
        var focusKey = key switch
        {
            KeyboardKey.Tab => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? FocusKey.Previous : FocusKey.Next,
            KeyboardKey.Left => FocusKey.Left,
            KeyboardKey.Right => FocusKey.Right,
            KeyboardKey.Up => FocusKey.Up,
            KeyboardKey.Down => FocusKey.Down,
            KeyboardKey.Space => FocusKey.Space,
            KeyboardKey.Escape => FocusKey.Back,
            KeyboardKey.Home => FocusKey.Home,
            _ => (FocusKey?)null,
        };
        if (focusKey is { } k) input.key(k);
    }

    /// <summary>An arrow or Tab held down steps again as the system repeats it; then the first gamepad's buttons and stick.</summary>
    public void read(InputFrame input)
    {
        foreach (var held in repeating)
            if (Raylib.IsKeyPressedRepeat(held)) key(held, input);
        gamepad = Raylib.IsGamepadAvailable(Pad);
        if (!gamepad) return;
        button(GamepadButton.LeftFaceUp, FocusKey.Up, input);
        button(GamepadButton.LeftFaceDown, FocusKey.Down, input);
        button(GamepadButton.LeftFaceLeft, FocusKey.Left, input);
        button(GamepadButton.LeftFaceRight, FocusKey.Right, input);
        button(GamepadButton.RightFaceDown, FocusKey.Press, input);
        button(GamepadButton.RightFaceRight, FocusKey.Back, input);
        button(GamepadButton.MiddleRight, FocusKey.Home, input);

        float x = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), y = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
        float lean = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        // One step per lean: the stick must come back towards the middle before it steps again.
        if (stickLeaning) { stickLeaning = lean > StickRest; return; }
        if (lean < StickLean) return;
        stickLeaning = true;
        if (MathF.Abs(x) >= MathF.Abs(y)) input.key(x < 0 ? FocusKey.Left : FocusKey.Right);
        else input.key(y < 0 ? FocusKey.Up : FocusKey.Down);
    }

    static void button(GamepadButton b, FocusKey k, InputFrame input)
    {
        if (Raylib.IsGamepadButtonPressed(Pad, b)) input.key(k);
    }
}
