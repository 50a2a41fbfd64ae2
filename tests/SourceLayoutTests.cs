using System.Text.RegularExpressions;

namespace Pebblonia.Tests;

/// <summary>
/// A newcomer who meets a type finds it in the file of its name: each public top-level type of src/ lives in
/// NAME.cs (or NAME.Part.cs for a part of a partial type), alone. Nested and file-local types may sit beside it; so may
/// one-line script kinds that carry nothing but their name (<c>public sealed class L1_ob1 : DragPiece&lt;L1_ob1&gt;;</c>),
/// which read as the rows of a table.
/// </summary>
public sealed partial class SourceLayoutTests
{
    [GeneratedRegex(@"^public\s+(?:(?:static|sealed|abstract|partial|readonly|ref|unsafe)\s+)*(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?|delegate\s+\S+)\s+(\w+)")]
    private static partial Regex PublicTopLevel();

    [GeneratedRegex(@"^public sealed class \w+ : [\w<>, ]+;$")]
    private static partial Regex KindRow();

    static IEnumerable<string> sourceFiles()
    {
        string src = Path.Combine(Repo.root, "src");
        return Directory.GetFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(src, f).Split(Path.DirectorySeparatorChar).Any(BuiltFolders.Contains));
    }

    /// <summary>The public top-level types a file declares, kind rows left out (a file-scoped namespace keeps them at column 0).</summary>
    internal static string[] publicTypesOf(IEnumerable<string> lines) =>
        lines.Where(l => !KindRow().IsMatch(l)).Select(l => PublicTopLevel().Match(l)).Where(m => m.Success)
            .Select(m => m.Groups[1].Value).Distinct().ToArray();

    [Fact]
    public void each_public_type_lives_alone_in_the_file_of_its_name()
    {
        var misplaced = sourceFiles()
            .Select(f => (file: Path.GetRelativePath(Repo.root, f), types: publicTypesOf(File.ReadLines(f))))
            .Where(x => x.types.Length > 1 || (x.types.Length == 1 && Path.GetFileName(x.file).Split('.')[0] != x.types[0]))
            .Select(x => $"{x.file}: {string.Join(", ", x.types)}");
        Assert.Equal([], misplaced.ToArray());
    }

    /// <summary>Folders that builds and runs leave behind, which are no part of the repository.</summary>
    static readonly string[] BuiltFolders = ["bin", "obj", "__pycache__", "node_modules"];

    /// <summary>
    /// A newcomer looking at tools/ learns from its README what each file is for: every file there is named on that
    /// page, by its path or its name, unless it lies in a folder with a README of its own.
    /// </summary>
    [Fact]
    public void every_file_in_tools_is_named_in_its_readme()
    {
        string tools = Path.Combine(Repo.root, "tools");
        string readme = File.ReadAllText(Path.Combine(tools, "README.md"));
        bool ownReadme(string file)
        {
            for (var dir = Path.GetDirectoryName(file)!; dir.Length > tools.Length; dir = Path.GetDirectoryName(dir)!)
                if (File.Exists(Path.Combine(dir, "README.md"))) return true;
            return false;
        }
        var unnamed = Directory.GetFiles(tools, "*", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(tools, f).Split(Path.DirectorySeparatorChar).Any(BuiltFolders.Contains))
            .Where(f => Path.GetDirectoryName(f) != tools || Path.GetFileName(f) != "README.md")
            .Where(f => !ownReadme(f))
            .Select(f => Path.GetRelativePath(tools, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(f => !readme.Contains(f, StringComparison.Ordinal) && !readme.Contains($"`{Path.GetFileName(f)}`", StringComparison.Ordinal));
        Assert.Equal([], unnamed.ToArray());
    }

    [Theory]
    [InlineData("public sealed class AdSize { }\npublic enum AdPosition { Top }", "AdSize,AdPosition")]
    [InlineData("public sealed record PushMessage(string from);\npublic readonly record struct DrawItem(int a);", "PushMessage,DrawItem")]
    [InlineData("public sealed class L1_ob1 : DragPiece<L1_ob1>;\npublic sealed class L1_ob2 : DragPiece<L1_ob2>;", "")]
    [InlineData("public sealed class Ad\n{\n    public sealed class Builder { }\n}\nsealed class Helper { }\nfile sealed class Local { }", "Ad")]
    public void the_scan_sees_top_level_types_and_passes_kind_rows_nested_and_internal_ones(string source, string expected)
    {
        Assert.Equal(expected, string.Join(",", publicTypesOf(source.Split('\n'))));
    }
}
