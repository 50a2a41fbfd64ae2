namespace Pebblonia.Platform;

/// <summary>Everything an engine is made from.</summary>
public sealed record EngineSetup(
    string assetsRoot,
    SceneList scenes,
    KindRegistry kinds,
    IBackend backend,
    Log log,
    KeyValueStore store)
{
    /// <summary>Logs what snaps, returns and appears, for tests that drive a real window from outside.</summary>
    public bool trace { get; init; }

    /// <summary>Seeds the particle bursts, so headless runs repeat exactly.</summary>
    public int seed { get; init; } = 1;

    /// <summary>Where the scene files are; the assets folder's "scenes" unless given.</summary>
    public string? scenesFolder { get; init; }

    /// <summary>The world area the camera fits into the window.</summary>
    public Vec2 designArea { get; init; } = new(16f, 9f);

    /// <summary>The deployment's addresses, links and identifiers; none unless given, so every service stays offline.</summary>
    public Deployment deployment { get; init; } = Deployment.none;

    /// <summary>Where background services hand their events to the main thread.</summary>
    public MainThread mainThread { get; init; } = new();

    public IDownloader downloads { get; init; } = NoDownloads.instance;

    public INetwork network { get; init; } = NoNetwork.instance;

    /// <summary>The push client's events; one that never fires unless given.</summary>
    public PushEvents? push { get; init; }

    /// <summary>The house advertisements that ship with the game, below the assets folder.</summary>
    public string adCatalogue { get; init; } = "ads/catalogue.json";
}
