namespace Pebblonia.Platform;

/// <summary>Text drawn centred on its node; <see cref="fontSize"/> is the line height in world units.</summary>
public sealed class TextLabel : Part
{
    string current;
    string[]? split;

    public TextLabel(string text, float fontSize, Rgba colour)
    {
        current = text;
        this.fontSize = fontSize;
        this.colour = colour;
    }

    public string text => current;

    /// <summary>The text's lines ("\n" breaks a line), worked out once per text so drawing allocates nothing.</summary>
    public string[] lines => split ??= current.Split('\n');
    public float fontSize { get; }
    public Rgba colour { get; }

    public override Look look => new(null, current, colour, fontSize);

    public void setText(string value)
    {
        if (string.Equals(current, value, StringComparison.Ordinal)) return;
        current = value;
        split = null;
        touch();
        node?.scene.engine?.traceText(node, value);
    }
}
