using Pebblonia.Game;
using Pebblonia.Platform;
using Raylib_cs;

namespace Pebblonia.Desktop;

/// <summary>
/// The --check-scenes command: the scenes, the sheets' layouts and every picture and sound decoded; every fault on
/// its own line, and a non-zero exit when there is any. The check itself never ends on a fault: what it did not
/// expect is one more line that names it.
/// </summary>
static class SceneCheck
{
    public static int run(string assets)
    {
        try
        {
            return check(assets);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"The check could not go on: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }

    static int check(string assets)
    {
        SceneList list;
        try
        {
            list = SceneList.load(Path.Combine(assets, "scenes", "scenes.json"));
        }
        catch (SceneFileException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        var faults = SceneChecker.check(assets, list, GameKinds.create());
        // The loaders' own lines would only repeat the faults below.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        faults.AddRange(AssetDecoding.check(assets, out int decoded));
        foreach (var f in faults) Console.Error.WriteLine(f);
        string done = $"{list.names.Count} scenes and the sheets checked, {decoded} pictures and sounds decoded";
        Console.WriteLine(faults.Count == 0 ? $"{done}: no faults." : $"{done}: {faults.Count} fault(s).");
        return faults.Count == 0 ? 0 : 1;
    }
}
