using System.Reflection;
using System.Xml.Linq;

namespace Pebblonia.Tests;

/// <summary>
/// Who may reference whom: the engine nothing of ours, the game and the services only the engine, and only the
/// executable the window library. A reference back would show here before it tangled the layers.
/// </summary>
public sealed class LayerTests
{
    public static TheoryData<string, string[], string[]> Layers => new()
    {
        { "src/Platform/Platform.csproj", [], [] },
        { "src/Game/Game.csproj", ["Platform"], [] },
        { "src/Services/Services.csproj", ["Platform"], ["MQTTnet"] },
        { "src/Desktop/Desktop.csproj", ["Game", "Platform", "Services"], ["Raylib-cs"] },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void each_project_references_only_the_layers_below_it(string project, string[] projects, string[] packages)
    {
        var items = XDocument.Load(Path.Combine(Repo.root, project)).Descendants().ToList();
        string[] named(string item) => items.Where(e => e.Name.LocalName == item)
            .Select(e => (string)e.Attribute("Include")!).Select(i => item == "ProjectReference" ? Path.GetFileNameWithoutExtension(i) : i)
            .Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(projects, named("ProjectReference"));
        Assert.Equal(packages, named("PackageReference"));
    }

    [Theory]
    [InlineData("Pebblonia.Platform", new string[0])]
    [InlineData("Pebblonia.Game", new[] { "Pebblonia.Platform" })]
    [InlineData("Pebblonia.Services", new[] { "Pebblonia.Platform" })]
    public void the_compiled_layers_reference_none_of_the_ones_above_them(string assembly, string[] ours)
    {
        var references = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.Equal(ours, references.Where(r => r.StartsWith("Pebblonia", StringComparison.Ordinal) || r == "PebbloniaEnglish").Order(StringComparer.Ordinal));
        Assert.DoesNotContain(references, r => r.StartsWith("Raylib", StringComparison.Ordinal));
    }

    [Fact]
    public void the_engine_holds_no_advertising_sheet_content_or_android_code()
    {
        var engine = typeof(Engine).Assembly.GetTypes();
        // Sheets the game shows are the game's; the engine has only the layer they are shown on.
        Assert.Empty(engine.Where(t => t.IsSubclassOf(typeof(Sheet))).Select(t => t.Name));
        string[] product = ["Ad", "Banner", "Interstitial", "Rewarded", "Android", "GrownUp", "Share"];
        bool isProduct(string name) => product.Any(p => name.StartsWith(p, StringComparison.Ordinal) && (name.Length == p.Length || !char.IsLower(name[p.Length])));
        Assert.Equal([], engine.Select(t => t.Name).Where(isProduct).ToArray());
        Assert.Equal([], Directory.GetFileSystemEntries(Path.Combine(Repo.root, "src", "Platform"), "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains("/obj/") && !f.Contains("/bin/")).Select(f => Path.GetFileName(f)!).Where(isProduct).ToArray());
        // Pictures, sounds and layouts are named by the game and its files, never by the engine's code.
        string[] assetFolders = ["\"pictures/", "\"sounds/", "\"ads/", "\"sheets/", "\"icon/", "\"fonts/"];
        var named = Directory.GetFiles(Path.Combine(Repo.root, "src", "Platform"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains("/obj/"))
            .SelectMany(f => File.ReadLines(f).Where(l => !l.TrimStart().StartsWith("//", StringComparison.Ordinal) && assetFolders.Any(l.Contains))
                .Select(l => Path.GetFileName(f) + ": " + l.Trim()))
            .ToArray();
        Assert.Equal([], named);
    }
}
