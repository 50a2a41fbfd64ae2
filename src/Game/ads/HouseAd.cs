using Pebblonia.Platform;

namespace Pebblonia.Game;

/// <summary>One house advertisement: a picture that ships with the game, a line of text, and where it leads.</summary>
public sealed record HouseAd(string picture, string title, string link)
{
    /// <summary>Whether a press leads anywhere: a link to a setting the deployment leaves empty leads nowhere.</summary>
    public bool leads => link.Length > 0;

    /// <summary>A press on the advertisement: its link, through the grown-up check, when it has one.</summary>
    public void follow(Engine engine)
    {
        if (leads) engine.openLink(link);
    }
}
