namespace Pebblonia.Game;

/// <summary>The game's own services, which its scripts reach by type; the host adds them to its own at start-up.</summary>
public static class GameServices
{
    /// <summary>The house advertisements that ship with the game, below the assets folder.</summary>
    public const string AdCatalogue = "ads/catalogue.json";

    /// <summary>The pictures the game's sheets are made of, which a window can decode before the first sheet opens.</summary>
    public static readonly string[] sheetPictures = [FocusRingPicture, "pictures/card.png"];

    /// <summary>The grown-up check, the hints shown, the ad layer, the stars its rewards earn, the Android bridge, the listening game's draws and the word record, made for each engine.</summary>
    /// <param name="words">The child's word record; without one, every round is drawn as for a child the game has not met.</param>
    public static ServiceList add(ServiceList services, string adCatalogue = AdCatalogue, WordRecord? words = null) => withWords(services
        .with(static _ => new WordDraws())
        .with(static e => new PlayTime(e))
        .with(static e => new TitleInk(Path.Combine(e.setup.assetsRoot, "fonts", "Andika-Regular.ttf")))
        .with(static e => new GrownUpGate(e))
        .with(static _ => new HintVisits())
        .with(e => new AdLayer(e, adCatalogue))
        .with(static _ => new EarnedStars())
        .with(static e => new AndroidBridge((title, subject, text) => e.services.get<GrownUpGate>().share(title, subject, text))), words);

    static ServiceList withWords(ServiceList services, WordRecord? words) => words is null ? services : services.with(words);

    /// <summary>The same setup with the game's services added; a setup given no deployment gets the game's offline one.</summary>
    public static EngineSetup withGameServices(this EngineSetup setup, string adCatalogue = AdCatalogue) => setup with
    {
        services = add(setup.services, adCatalogue),
        deployment = setup.deployment == Deployment.none ? DeploymentSettings.offline : setup.deployment,
        homeButton = HomeButton,
        focusRingPicture = FocusRingPicture,
    };

    /// <summary>The plain white square the focus ring's bands are tinted from.</summary>
    public const string FocusRingPicture = "pictures/white.png";

    /// <summary>The house in the corner of every activity, which the Home key presses.</summary>
    public const string HomeButton = "home";
}
