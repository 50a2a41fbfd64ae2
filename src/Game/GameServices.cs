namespace Pebblonia.Game;

/// <summary>The game's own services, which its scripts reach by type; <see cref="GameSetup"/> adds them to the host's own.</summary>
public static class GameServices
{
    /// <summary>The house advertisements that ship with the game, below the assets folder.</summary>
    public const string AdCatalogue = "ads/catalogue.json";

    /// <summary>The pictures the game's sheets are made of, which a window can decode before the first sheet opens.</summary>
    public static readonly string[] sheetPictures = [FocusRingPicture, "pictures/card.png"];

    /// <summary>The grown-up check, the hints shown, the ad layer, the stars its rewards earn, the Android bridge, the listening game's draws, the play time and the title measure, made for each engine; the child's word record is the host's (<see cref="WordRecord"/>).</summary>
    internal static ServiceList add(ServiceList services, string adCatalogue = AdCatalogue) => services
        .with(static _ => new WordDraws())
        .with(static e => new PlayTime(e))
        .with(static e => new TitleInk(Path.Combine(e.setup.assetsRoot, "fonts", "Andika-Regular.ttf")))
        .with(static e => new GrownUpGate(e))
        .with(static _ => new HintVisits())
        .with(e => new AdLayer(e, adCatalogue))
        .with(static _ => new EarnedStars())
        .with(static e => new AndroidBridge((title, subject, text) => e.services.get<GrownUpGate>().share(title, subject, text)));

    /// <summary>The plain white square the focus ring's bands are tinted from.</summary>
    public const string FocusRingPicture = "pictures/white.png";

    /// <summary>The house in the corner of every activity, which the Home key presses.</summary>
    public const string HomeButton = "home";
}
