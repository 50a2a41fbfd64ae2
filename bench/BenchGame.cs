using Pebblonia.Game;
using Pebblonia.Platform;

namespace Pebblonia.Bench;

static class BenchGame
{
    public static string assets
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "assets", "scenes", "scenes.json"))) return Path.Combine(dir.FullName, "assets");
            throw new DirectoryNotFoundException("no assets folder above the benchmark");
        }
    }

    /// <summary>The shipped game with the repository's deployment, offline: banners come from the shipped catalogue.</summary>
    public static EngineSetup setup(string assetsRoot)
    {
        var log = new Log();
        return GameSetup.create(assetsRoot, SceneList.load(Path.Combine(assetsRoot, "scenes", "scenes.json")), new HeadlessBackend(), log, new KeyValueStore()) with
        {
            deployment = DeploymentSettings.load(Path.Combine(assetsRoot, "deployment.json"), log),
        };
    }

    /// <summary>A headless game that opened the menu, then the scene, as a child does: the menu's banner has gone with the menu.</summary>
    public static HeadlessHost reachedFromMenu(string scene)
    {
        var host = new HeadlessHost(setup(assets));
        host.start("main");
        host.seconds(1);
        host.engine.changeScene(scene);
        host.frames();
        return host;
    }
}
