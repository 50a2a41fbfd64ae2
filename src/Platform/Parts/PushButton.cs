namespace Pebblonia.Platform;

/// <summary>
/// A button: a press on it and a release while still over it is a click. A button that is not interactable is
/// drawn greyed out and ignores clicks.
/// </summary>
public sealed class PushButton : Part
{
    readonly List<Action> handlers = new();
    string current;
    bool interactable = true;
    bool held;

    public PushButton(Vec2 size, string text, float fontSize, Rgba colour, Vec2 textOffset = default)
    {
        this.size = size;
        current = text;
        this.fontSize = fontSize;
        this.colour = colour;
        this.textOffset = textOffset;
    }

    /// <summary>The clicks bound in the scene file, in order, for tools that check scenes.</summary>
    public List<ClickBinding> bindings { get; } = new();

    public Vec2 size { get; }
    public string text => current;
    public float fontSize { get; }
    public Rgba colour { get; }

    /// <summary>Where the text's middle lies from the button's, in its node's units: beside a picture the button holds.</summary>
    public Vec2 textOffset { get; }

    /// <summary>
    /// The text's colour: white on a deep face, the game's dark ink on a light one (orange, amber), whichever stands
    /// out more, so a label reads on any colour a scene picks.
    /// </summary>
    public Rgba textColour => Contrast.ratio(Rgba.white, colour) >= Contrast.ratio(Rgba.ink, colour) ? Rgba.white : Rgba.ink;

    public bool isInteractable => interactable;

    /// <summary>The way on of a screen that is done (a celebration's Next): the first focus once it shows and no piece waits.</summary>
    public bool wayOn { get; init; }

    /// <summary>True while the pointer that pressed the button is still down.</summary>
    public bool isHeld => held;

    public override Look look => new(null, text, colour, fontSize, (interactable ? 1 : 0) | (held ? 2 : 0));

    /// <summary>A new label, such as a short confirmation after the button did its work.</summary>
    public void setText(string value)
    {
        if (string.Equals(current, value, StringComparison.Ordinal)) return;
        current = value;
        touch();
        node?.scene.engine?.traceText(node, value);
    }

    public void setInteractable(bool value)
    {
        if (interactable == value) return;
        interactable = value;
        touch();
    }

    /// <summary>Adds a handler that runs on each click, after those added before it.</summary>
    public void addClickHandler(Action handler) => handlers.Add(handler);

    internal int handlerCount => handlers.Count;
    internal Action handlerAt(int i) => handlers[i];

    internal void setHeld(bool value)
    {
        if (held == value) return;
        held = value;
        touch();
    }
}
