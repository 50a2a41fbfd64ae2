using System.Diagnostics;
using System.Text.Json;

using Pebblonia.Desktop;

namespace Pebblonia.Tests.Game;

/// <summary>
/// The scene files are of two sorts: those the generators write, which say so in their "generatedBy" field and must be
/// exactly what the generator makes of tools/scenes/content.py, and the few made by hand, listed here.
/// </summary>
public sealed class GeneratedScenesTests : IDisposable
{
    static readonly string[] HandMade = ["splash", "start", "main", "name", "parents"];

    static string scenes => Path.Combine(Repo.assets, "scenes");

    readonly string folder = Directory.CreateTempSubdirectory("generated-scenes-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The scene files make_levels.py writes into an empty folder, fed this build's own level catalogue and font measures.</summary>
    string[] generate()
    {
        string catalogue = Path.Combine(folder, "catalogue.json");
        using (var file = File.Create(catalogue)) CatalogueDump.write(file);
        string font = Path.Combine(folder, "font.json");
        using (var file = File.Create(font)) FontDump.write(file, new FontMetrics(GameFont.fileIn(Repo.assets)));
        string output = Directory.CreateDirectory(Path.Combine(folder, "scenes")).FullName;
        python("tools/scenes/make_levels.py", "--out", output, "--catalogue", catalogue, "--font", font);
        return Directory.GetFiles(output).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
    }

    /// <summary>Runs a generator of tools/scenes from the repository's root; it must run through.</summary>
    static void python(params string[] arguments)
    {
        var start = new ProcessStartInfo("python3") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Repo.root };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{arguments[0]} failed: {errors.Result}");
    }

    static string? generatorOf(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file), Json.options);
        return doc.RootElement.TryGetProperty("generatedBy", out var by) ? by.GetString() : null;
    }

    [Fact]
    public void every_marked_scene_is_what_its_generator_makes_and_every_other_is_hand_made()
    {
        var made = generate();
        var differ = made.Where(f => !File.Exists(Path.Combine(scenes, f))
            || File.ReadAllText(Path.Combine(folder, "scenes", f)) != File.ReadAllText(Path.Combine(scenes, f)));
        Assert.Equal([], differ.ToArray());

        var sceneFiles = Directory.GetFiles(scenes, "*.json").Where(f => Path.GetFileName(f) != "scenes.json").ToArray();
        var marked = sceneFiles.Where(f => generatorOf(f) is not null).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(made.Where(f => f != "scenes.json"), marked);
        var unmarked = sceneFiles.Where(f => generatorOf(f) is null).Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
        Assert.Equal(HandMade.Order(StringComparer.Ordinal), unmarked);
        // Each names a generator that is there, so whoever opens the file knows what to run instead of editing it.
        Assert.All(sceneFiles.Select(generatorOf).OfType<string>().Distinct(), g => Assert.True(File.Exists(Path.Combine(Repo.root, g)), g));
    }

    [Fact]
    public void the_kinds_of_the_levels_beyond_the_first_catalogue_are_what_make_kinds_makes_of_content_py()
    {
        string output = Path.Combine(folder, "levels");
        python("tools/scenes/make_kinds.py", "--out", output);
        Assert.Equal(File.ReadAllText(Path.Combine(Repo.root, "src", "Game", "levels", "LevelCatalogue.g.cs")), File.ReadAllText(Path.Combine(output, "LevelCatalogue.g.cs")));
    }

    [Fact]
    public void a_scene_that_names_its_generator_loads_and_one_whose_marker_is_no_text_is_refused()
    {
        var scenesFolder = Directory.CreateDirectory(Path.Combine(folder, "fixtures")).FullName;
        File.WriteAllText(Path.Combine(scenesFolder, "marked.json"), """{ "generatedBy": "tools/scenes/make_levels.py", "nodes": [ { "name": "a" } ] }""");
        File.WriteAllText(Path.Combine(scenesFolder, "bad.json"), """{ "generatedBy": 3, "nodes": [ { "name": "a" } ] }""");
        var loader = new SceneLoader(GameKinds.create(), Repo.assets, scenesFolder);
        Assert.NotNull(loader.inspect("marked", 0).root.child("a"));
        Assert.Throws<SceneFileException>(() => loader.inspect("bad", 0));
    }
}
