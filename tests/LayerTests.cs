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

    /// <summary>
    /// Words of the game's features. Push messages are not among them: like downloads and the network, a channel from
    /// a server to the main thread is a way outside the engine offers; what the game does with a message is the game's.
    /// </summary>
    static readonly string[][] productWords =
    [
        ["ad"], ["ads"], ["advert"], ["advertisement"], ["banner"], ["interstitial"], ["reward"], ["rewarded"],
        ["grown", "up"], ["grownup"], ["share"], ["android"], ["level"], ["listen"],
        ["card"], ["catalogue"], ["house"], ["maker"],
    ];

    /// <summary>The words of a name: "bannerAdUnitId" is banner, ad, unit, id; "IOutsideGate" is outside, gate.</summary>
    static string[] wordsOf(string name) =>
        System.Text.RegularExpressions.Regex.Matches(name.Length > 1 && name[0] == 'I' && char.IsUpper(name[1]) ? name[1..] : name,
            "[A-Z]+(?![a-z])|[A-Z]?[a-z]+|[0-9]+").Select(m => m.Value.ToLowerInvariant()).ToArray();

    static bool isProduct(string name)
    {
        var words = wordsOf(name);
        return productWords.Any(p => Enumerable.Range(0, Math.Max(0, words.Length - p.Length + 1)).Any(i => words.Skip(i).Take(p.Length).SequenceEqual(p)));
    }

    /// <summary>Every name the engine's public surface shows: its types, their public and protected members, and the types and names of their parameters and results.</summary>
    static IEnumerable<string> surfaceOf(Assembly assembly)
    {
        const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        static bool shown(MemberInfo m) => m switch
        {
            MethodBase b => !b.IsSpecialName && (b.IsPublic || b.IsFamily || b.IsFamilyOrAssembly),
            FieldInfo f => f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly,
            PropertyInfo p => p.GetAccessors(nonPublic: true).Any(a => a.IsPublic || a.IsFamily || a.IsFamilyOrAssembly),
            EventInfo e => e.AddMethod is { } add && (add.IsPublic || add.IsFamily || add.IsFamilyOrAssembly),
            Type t => t.IsNestedPublic || t.IsNestedFamily || t.IsNestedFamORAssem,
            _ => false,
        };
        static string typeName(Type t) => t.Name.Split('`')[0];
        foreach (var type in assembly.GetExportedTypes())
        {
            yield return type.FullName!;
            foreach (var member in type.GetMembers(Declared).Where(shown))
            {
                string at = $"{type.Name}.{member.Name}";
                if (member is not Type) yield return at;
                var signature = member switch
                {
                    MethodInfo m => m.GetParameters().Select(p => (p.Name, p.ParameterType)).Append(("", m.ReturnType)),
                    ConstructorInfo c => c.GetParameters().Select(p => (p.Name, p.ParameterType)),
                    FieldInfo f => [("", f.FieldType)],
                    PropertyInfo p => [("", p.PropertyType)],
                    EventInfo e => [("", e.EventHandlerType!)],
                    _ => [],
                };
                foreach (var (name, t) in signature)
                {
                    if (!string.IsNullOrEmpty(name)) yield return $"{at}({name})";
                    var all = new[] { t }.Concat(t.IsGenericType ? t.GetGenericArguments() : []).Concat(t.HasElementType ? [t.GetElementType()!] : []);
                    foreach (var used in all) yield return $"{at}: {typeName(used)}";
                }
            }
        }
    }

    [Fact]
    public void the_engines_public_surface_names_none_of_the_games_features()
    {
        var named = surfaceOf(typeof(Engine).Assembly).Where(s => s.Split('.', '(', ')', ':', ' ').Any(isProduct)).Distinct().ToArray();
        Assert.True(named.Length == 0, "the engine's surface names the game's features:\n" + string.Join("\n", named));
    }

    [Theory]
    [InlineData("bannerAdUnitId", true)]
    [InlineData("IGrownUpGate", true)]
    [InlineData("AdLayer", true)]
    [InlineData("isGrownup", true)]
    [InlineData("Address", false)]
    [InlineData("loadSeconds", false)]
    [InlineData("IOutsideGate", false)]
    [InlineData("PushButton", false)]
    [InlineData("Starting", false)]
    public void a_product_word_is_a_whole_word_of_a_name(string name, bool product) => Assert.Equal(product, isProduct(name));

    [Fact]
    public void the_engine_holds_no_advertising_sheet_content_or_android_code()
    {
        var engine = typeof(Engine).Assembly.GetTypes();
        // Sheets the game shows are the game's; the engine has only the layer they are shown on.
        Assert.Empty(engine.Where(t => t.IsSubclassOf(typeof(Sheet))).Select(t => t.Name));
        Assert.Equal([], Directory.GetFileSystemEntries(Path.Combine(Repo.root, "src", "Platform"), "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains("/obj/") && !f.Contains("/bin/")).Select(f => Path.GetFileNameWithoutExtension(f)!).Where(isProduct).ToArray());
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
