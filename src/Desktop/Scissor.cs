using Pebblonia.Platform;
using Raylib_cs;

namespace Pebblonia.Desktop;

/// <summary>Where a frame may draw: the rectangle being redrawn, and the narrower one a drawing may set inside it.</summary>
sealed class Scissor
{
    Rect damage;

    /// <summary>The rectangle drawing is cut to now.</summary>
    public Rect clipped { get; private set; }

    /// <summary>Starts drawing one changed rectangle again; nothing outside it is touched.</summary>
    public void redraw(Rect rectangle)
    {
        damage = rectangle;
        clip(rectangle);
    }

    /// <summary>Narrows drawing to a rectangle, never past the one being redrawn; returns the clip it replaced.</summary>
    public Rect clip(Rect r)
    {
        var was = clipped;
        clipped = Bounds.cut(r, damage);
        Raylib.BeginScissorMode((int)clipped.x, (int)clipped.y, (int)clipped.width, (int)clipped.height);
        return was;
    }

    /// <summary>Back to the whole rectangle being redrawn.</summary>
    public void unclip() => clip(damage);
}
