using Pebblonia.Game;
using Pebblonia.Platform;

namespace Pebblonia.Desktop;

/// <summary>The --check-scenes command: every fault on its own line, and a non-zero exit when there is any.</summary>
static class SceneCheck
{
    public static int run(string assets)
    {
        SceneList list;
        try
        {
            list = SceneList.Load(Path.Combine(assets, "scenes", "scenes.json"));
        }
        catch (SceneFileException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        var faults = SceneChecker.check(assets, list, GameKinds.create());
        foreach (var f in faults) Console.Error.WriteLine(f);
        Console.WriteLine(faults.Count == 0
            ? $"{list.names.Count} scenes checked: no faults."
            : $"{list.names.Count} scenes checked: {faults.Count} fault(s).");
        return faults.Count == 0 ? 0 : 1;
    }
}
