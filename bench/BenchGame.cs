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

    public static EngineSetup setup(string assetsRoot) =>
        new(assetsRoot, SceneList.Load(Path.Combine(assetsRoot, "scenes", "scenes.json")), GameKinds.create(), new HeadlessBackend(), new Log(), new KeyValueStore());
}
