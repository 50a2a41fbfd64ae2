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

    /// <summary>The name of the button the Home key (and a gamepad's Start) presses on any screen that has it.</summary>
    public string? homeButton { get; init; }

    /// <summary>A plain white picture the focus ring is drawn with, tinted; without one the focus shows no ring.</summary>
    public string? focusRingPicture { get; init; }

    /// <summary>The world area the camera fits into the window.</summary>
    public Vec2 designArea { get; init; } = new(16f, 9f);

    /// <summary>The deployment's addresses, links and identifiers; none unless given, so every service stays offline.</summary>
    public Deployment deployment { get; init; } = Deployment.none;

    /// <summary>Where background services hand their events to the main thread.</summary>
    public MainThread mainThread { get; init; } = new();

    /// <summary>
    /// The services scripts reach (<see cref="NodeScript.service{T}"/>): downloads, the network, push events, the
    /// game's own. Those the host leaves out stay offline: no downloads, no network, push events that never fire.
    /// </summary>
    public ServiceList services { get; init; } = ServiceList.empty;

    /// <summary>The same setup with one service more.</summary>
    public EngineSetup with<T>(T service) where T : class => this with { services = services.with(service) };
}
