using Pebblonia.Platform;

namespace Pebblonia.Game;

/// <summary>One house advertisement: a picture that ships with the game, a line of text, and where it leads.</summary>
public sealed record HouseAd(string picture, string title, string link)
{
    /// <summary>A press on the advertisement: its link, through the grown-up check, when it has one.</summary>
    public void follow(Engine engine)
    {
        if (link.Length > 0) engine.openLink(link);
    }
}
