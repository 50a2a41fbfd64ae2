namespace Pebblonia.Game;

/// <summary>
/// The game as every host builds it: the desktop, the tests, the benchmarks and the scene check's sheet trial. The
/// game's kinds, services, home button and focus ring are set here and nowhere else, so a part added here is in the
/// shipped game and under test alike. What belongs to a host (its real services or their stand-ins, its deployment,
/// main thread and trace) it passes in or sets on the result with <c>with</c>.
/// </summary>
public static class GameSetup
{
    /// <summary>
    /// The game over a scene list, with the host's services <paramref name="outside"/> (none: every online service
    /// stays quiet) and the game's offline deployment until the host sets its own.
    /// </summary>
    public static EngineSetup create(string assetsRoot, SceneList scenes, IBackend backend, Log log, KeyValueStore store,
        ServiceList? outside = null, KindRegistry? kinds = null, string adCatalogue = GameServices.AdCatalogue) =>
        new(assetsRoot, scenes, kinds ?? GameKinds.create(), backend, log, store)
        {
            services = GameServices.add(outside ?? ServiceList.empty, adCatalogue),
            deployment = DeploymentSettings.offline,
            homeButton = GameServices.HomeButton,
            focusRingPicture = GameServices.FocusRingPicture,
        };
}
