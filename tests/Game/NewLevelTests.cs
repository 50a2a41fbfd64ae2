/*
 * Proves, in a scratch copy of the source, that a block of text appended to content.py is enough
 * to get a playable level. The one test copies the sources, tools, assets and a trial fixture,
 * appends the block, then runs a chain of child processes in which later steps read what earlier
 * ones wrote: kinds, build, catalogue, scenes, play. run fails the test on a nonzero exit code, so
 * the chain stops at the first broken step and shows its output. The directory is made with the
 * test instance and removed by Dispose, whether the test passes or fails.
 */
using System.Diagnostics;

using Pebblonia.Desktop;

namespace Pebblonia.Tests.Game;

/// <summary>
/// A level added as assets/scenes/README.md says: a group appended to content.py and nothing else, in a copy of the
/// source; the generators write its kinds and scene, the copy is built, and the level is played to its celebration.
/// </summary>
public sealed class NewLevelTests : IDisposable
{
    /// <summary>
    /// Python source, so indentation counts: the raw string drops the margin of its closing quotes
    /// and the lines land at column zero. The blank first line keeps the block off the last line of
    /// content.py. The order of items decides the numbering, cat becoming pets_ob1 and frog
    /// pets_ob4.
    /// </summary>
    const string Throwaway = """

        # A throwaway level, added as a newcomer adds one.
        GROUPS.append(dict(group="pets", scene="Pets", target="card",
                           items=[("cat", "cat", "cat"), ("dog", "dog", "dog"), ("fish", "fish", "fish"), ("frog", "frog", "frog")]))
        UNITS[0].append("Pets")
        INSTRUCTIONS["Pets"] = PICTURE_TO_WORD
        SORTS["Pets"] = "thing"
        """;

    readonly string copy = Directory.CreateTempSubdirectory("new-level-").FullName;

    public void Dispose() => Directory.Delete(copy, recursive: true);

    /// <summary>
    /// Copies files only, so an empty folder is not recreated. File.Copy does not overwrite and
    /// throws on a file already there, so each target folder must be fresh.
    /// </summary>
    static void copyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(from, file);
            // Whole path segments are compared: obj/a.json is skipped, objects/a.json is kept.
            if (relative.Split(Path.DirectorySeparatorChar) is var parts && (parts.Contains("bin") || parts.Contains("obj") || parts.Contains("__pycache__"))) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(to, relative))!);
            File.Copy(file, Path.Combine(to, relative));
        }
    }

    static string run(string program, string workingDirectory, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingDirectory };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var p = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Read one after the other, a child that filled the second pipe would block and both sides
        // would wait for ever.
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', arguments)} failed ({p.ExitCode}):\n{output}\n{errors.Result}");
        return output;
    }

    [Fact]
    public void a_group_added_to_content_py_alone_gets_its_kinds_watcher_and_scene_and_plays_to_its_celebration()
    {
        foreach (var file in new[] { "Directory.Build.props", "Directory.Packages.props", "global.json", ".editorconfig" })
            File.Copy(Path.Combine(Repo.root, file), Path.Combine(copy, file));
        // Folders keep their relative places, so paths between projects and tools still resolve
        // inside the copy.
        foreach (var folder in new[] { "src/Platform", "src/Game", "tools/scenes", "assets" })
            copyTree(Path.Combine(Repo.root, folder), Path.Combine(copy, folder));
        copyTree(Path.Combine(Repo.root, "tests", "fixtures", "new-level"), Path.Combine(copy, "trial"));
        File.AppendAllText(Path.Combine(copy, "tools", "scenes", "content.py"), Throwaway);

        // The C# first, so that the catalogue the scenes are made from is a build's that knows the new kinds.
        run("python3", copy, "tools/scenes/make_kinds.py");
        string kinds = File.ReadAllText(Path.Combine(copy, "src", "Game", "levels", "LevelCatalogue.g.cs"));
        Assert.Contains("public sealed class pets_ob4 : DragPiece<pets_ob4>;", kinds);
        Assert.Contains("public sealed class gc_pets : CompletionWatcher<gc_pets>;", kinds);

        string built = Path.Combine(copy, "built");
        // The fixed output folder makes Trial.dll easy to find, and without node reuse no build
        // process outlives the command and holds on to the copy.
        run("dotnet", copy, "build", "trial/Trial.csproj", "-o", built, "-v", "quiet", "-nologo", "-nodeReuse:false");
        string trial = Path.Combine(built, "Trial.dll");
        string catalogue = Path.Combine(copy, "catalogue.json");
        run("dotnet", copy, trial, "dump", catalogue);
        string assets = Path.Combine(copy, "assets"), scenes = Path.Combine(assets, "scenes");
        string font = Path.Combine(copy, "font.json");
        // The braces close the file before make_levels.py reads it.
        using (var file = File.Create(font)) FontDump.write(file, new FontMetrics(GameFont.fileIn(assets)));
        run("python3", copy, "tools/scenes/make_levels.py", "--out", scenes, "--catalogue", catalogue, "--font", font);
        Assert.Contains("\"Pets\"", File.ReadAllText(Path.Combine(scenes, "scenes.json")));

        string played = run("dotnet", copy, trial, "play", assets, scenes, "Pets", "gc_pets");
        Assert.Equal(["placed cat (pets_ob1)", "placed dog (pets_ob2)", "placed fish (pets_ob3)", "placed frog (pets_ob4)", "celebrated"],
            played.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
