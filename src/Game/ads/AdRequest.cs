namespace Pebblonia.Game;

/// <summary>
/// What a load asks for. House advertisements are never targeted, so a request carries no keywords and no extras;
/// it exists so a load reads the way it would against any ad server.
/// </summary>
public sealed class AdRequest
{
    AdRequest() { }

    public IReadOnlyList<string> keywords { get; } = [];
    public IReadOnlyDictionary<string, string> extras { get; } = new Dictionary<string, string>();

    public sealed class Builder
    {
        public AdRequest build() => new();
    }
}

/// <summary>Where a banner sits in the window.</summary>
public enum AdPosition { Top, Bottom }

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

/// <summary>What a rewarded advertisement gives once it has been watched to the end.</summary>
public sealed class Reward(string type, int amount) : EventArgs
{
    public string type { get; } = type;
    public int amount { get; } = amount;
}

/// <summary>How the layer started: whether the ad server's catalogue arrived and is preferred to the shipped one.</summary>
public sealed record InitialisationStatus(bool serverCatalogue);
