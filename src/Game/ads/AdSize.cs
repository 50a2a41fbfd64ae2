namespace Pebblonia.Game;

/// <summary>
/// A banner's size in window pixels. A smart banner spans the window and picks its height from the window's:
/// 32 px up to 400 px tall, 50 px up to 720 px, 90 px up to 1440 px, 120 px above. Its title stays readable in the
/// smallest window without eating it (an eighth of 270 px), and takes an eighteenth of a 4K screen.
/// </summary>
public readonly record struct AdSize(int width, int height, bool fullWidth = false)
{
    public static AdSize banner => new(320, 50);
    public static AdSize smartBanner => new(0, 0, fullWidth: true);

    public int widthIn(int windowWidth) => fullWidth ? windowWidth : Math.Min(width, windowWidth);

    public int heightIn(int windowHeight) => !fullWidth ? height
        : windowHeight <= 400 ? 32 : windowHeight <= 720 ? 50 : windowHeight <= 1440 ? 90 : 120;
}
