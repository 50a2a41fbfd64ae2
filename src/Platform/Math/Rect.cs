namespace Pebblonia.Platform;

/// <summary>An axis-aligned box: in overlay pixels (origin top-left) or in world units, as the user says.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public bool contains(float px, float py) => px >= x && px <= x + width && py >= y && py <= y + height;
}
