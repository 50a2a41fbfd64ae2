/*
 * Runs the packaging script as a separate process and checks the files it writes, so the tests
 * cover the text a package ends up with. Each test builds a deployment file in its own temporary
 * folder, hands it to the script through `make`, then reads the results back from the `out` folder
 * beside it. The metainfo properties reload the XML on each use, so they describe the latest run
 * and need a successful `make` first. Builds meant to succeed are judged by their files, refused
 * ones by exit code and message.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Xml.Linq;

namespace Pebblonia.Tests.Desktop;

/// <summary>
/// What the packages say about themselves (tools/packaging/metadata.py): a local build names no address at all, a
/// publisher's build names the publisher's and has each screenshot it names in the folder to publish, and each
/// build's metainfo and content rating say what that build does on the network. CI installs appstream.
/// </summary>
public sealed class PackageMetadataTests : IDisposable
{
    /// <summary>
    /// Forms the name of the metainfo file the tests open, so it must match the name the script
    /// writes.
    /// </summary>
    const string Id = "org.pebblonia.PebbloniaEnglish";
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees the files of
    /// another.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("pebblonia-metadata-").FullName;
    /// <summary>
    /// Nothing here creates this folder; the script makes it when it runs.
    /// </summary>
    string output => Path.Combine(folder, "out");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The offline deployment with some settings changed, and a publisher file beside it when given.</summary>
    string deployment(Dictionary<string, string>? settings = null, string? publisher = null)
    {
        string text = string.Join("\n", File.ReadAllLines(Path.Combine(Repo.root, "tools", "packaging", "deployment-offline.json"))
            .Where(l => !l.TrimStart().StartsWith("//", StringComparison.Ordinal)));
        var values = JsonSerializer.Deserialize<Dictionary<string, string>>(text)!;
        // Replaces a setting the offline file has and adds one it lacks.
        foreach (var (k, v) in settings ?? []) values[k] = v;
        string path = Path.Combine(folder, "deployment.json");
        File.WriteAllText(path, JsonSerializer.Serialize(values));
        // The script is never passed this path: it finds the file by its name, next to the
        // deployment file.
        if (publisher is not null) File.WriteAllText(Path.Combine(folder, "publisher.json"), publisher);
        return path;
    }

    (int exit, string output) run(string program, params string[] args)
    {
        // The script is named by a path relative to the repository root, so the process has to
        // start there.
        var start = new ProcessStartInfo(program) { WorkingDirectory = Repo.root, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        // A fixed builder replaces whatever identity the machine has, so the local build's
        // Maintainer and changelog lines can be compared exactly.
        start.Environment["DEBFULLNAME"] = "Sam Builder";
        start.Environment["DEBEMAIL"] = "sam@builder.test";
        using var p = Process.Start(start)!;
        // Both streams are drained while the process runs. Waiting first could hang: a child that
        // fills one pipe blocks until somebody reads it.
        var said = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), $"{program} did not end");
        // Standard output comes first and errors after it, not in the order they were written, so
        // callers search the text for phrases only.
        return (p.ExitCode, said.Result + errors.Result);
    }

    (int exit, string output) make(string deploymentFile, string? packaging = null) =>
        packaging is null ? run("python3", "tools/packaging/metadata.py", deploymentFile, output)
            : run("python3", "tools/packaging/metadata.py", deploymentFile, output, packaging);

    string metainfoFile => Path.Combine(output, Id + ".metainfo.xml");
    XElement metainfo => XElement.Load(metainfoFile);
    string socialInfo => metainfo.Descendants("content_attribute").Single(a => (string?)a.Attribute("id") == "social-info").Value;
    /// <summary>
    /// Runs of white space become one space, so a phrase still matches where the XML wraps it
    /// across two lines.
    /// </summary>
    string description => System.Text.RegularExpressions.Regex.Replace(
        string.Join(" ", metainfo.Element("description")!.Elements("p").Select(p => p.Value)), @"\s+", " ");

    void valid()
    {
        // `--no-net` keeps the validator from fetching the addresses in the file, which are made
        // up for the tests.
        var validated = run("appstreamcli", "validate", "--no-net", metainfoFile);
        Assert.True(validated.exit == 0, validated.output);
    }

    [Fact]
    public void a_local_build_names_no_address_but_its_builders_and_says_it_uses_no_network()
    {
        var made = make(deployment());
        Assert.True(made.exit == 0, made.output);
        valid();
        Assert.Null(metainfo.Element("url"));
        Assert.Null(metainfo.Element("screenshots"));
        Assert.False(Directory.Exists(Path.Combine(output, "screenshots")));
        string control = File.ReadAllText(Path.Combine(output, "control"));
        Assert.DoesNotContain("Homepage:", control);
        Assert.Contains("Maintainer: Sam Builder <sam@builder.test>\n", control);
        Assert.Contains(" -- Sam Builder <sam@builder.test>  ", File.ReadAllText(Path.Combine(output, "changelog")));
        Assert.DoesNotContain("Upstream-Contact", File.ReadAllText(Path.Combine(output, "copyright")));
        foreach (var file in Directory.GetFiles(output)) Assert.DoesNotContain("example.", File.ReadAllText(file));
        Assert.Equal("none", socialInfo);
        Assert.Contains("makes no network connections", description);
        // Every advertising format the game can show.
        foreach (var format in new[] { "banner", "full-screen advertisement", "rewarded" }) Assert.Contains(format, description);
    }

    [Fact]
    public void a_publishers_build_names_its_site_and_maintainer_and_has_each_screenshot_it_names_to_publish()
    {
        var made = make(deployment(new() { ["makerSiteUrl"] = "https://pebblonia.test/", ["pushBroker"] = "mqtts://push.pebblonia.test:8883" },
            """{ "maintainer": "Pebblonia <parents@pebblonia.test>" }"""));
        Assert.True(made.exit == 0, made.output);
        valid();
        Assert.Equal("https://pebblonia.test", metainfo.Element("url")!.Value);
        var images = metainfo.Descendants("image").Select(i => i.Value.Trim()).ToArray();
        Assert.Equal(4, images.Length);
        foreach (var image in images)
        {
            Assert.StartsWith("https://pebblonia.test/screenshots/", image);
            // Cuts off the address prefix checked just above, leaving the path within the
            // published folder.
            string published = Path.Combine(output, "screenshots", image["https://pebblonia.test/screenshots/".Length..]);
            Assert.Equal(File.ReadAllBytes(Path.Combine(Repo.root, "tools", "packaging", "screenshots", Path.GetFileName(published))), File.ReadAllBytes(published));
        }
        // With each named picture found above, equal counts mean the folder holds no picture the
        // metainfo leaves out.
        Assert.Equal(images.Length, Directory.GetFiles(Path.Combine(output, "screenshots")).Length);
        string control = File.ReadAllText(Path.Combine(output, "control"));
        Assert.Contains("Homepage: https://pebblonia.test\n", control);
        Assert.Contains("Maintainer: Pebblonia <parents@pebblonia.test>\n", control);
        Assert.Equal("mild", socialInfo);
        Assert.Contains("listens for messages from its publisher", description);
        Assert.DoesNotContain("checks for a newer version", description);
    }

    [Fact]
    public void a_screenshot_address_of_the_publishers_own_is_used_and_a_screenshot_the_folder_lacks_stops_the_build()
    {
        // Works on a copy of the packaging folder, since a screenshot is deleted from it below.
        string packaging = Path.Combine(folder, "packaging");
        foreach (var shipped in Directory.GetFiles(Path.Combine(Repo.root, "tools", "packaging"), "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(packaging, Path.GetRelativePath(Path.Combine(Repo.root, "tools", "packaging"), shipped));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(shipped, copy);
        }
        string file = deployment(new() { ["makerSiteUrl"] = "https://pebblonia.test" },
            """{ "maintainer": "Pebblonia <parents@pebblonia.test>", "screenshots": "https://media.pebblonia.test/shots" }""");
        var made = make(file, packaging);
        Assert.True(made.exit == 0, made.output);
        Assert.All(metainfo.Descendants("image"), i => Assert.StartsWith("https://media.pebblonia.test/shots/", i.Value));

        File.Delete(Path.Combine(packaging, "screenshots", "listen.png"));
        // Clears the first run's results, so the second starts without them.
        Directory.Delete(output, recursive: true);
        var refused = make(file, packaging);
        Assert.NotEqual(0, refused.exit);
        Assert.Contains("listen.png", refused.output);
    }

    /// <summary>
    /// Each row holds a label for failure messages, the settings to change, the publisher file or
    /// null for none, and a phrase the refusal must contain. In the raw strings `\n` and `\"` are
    /// JSON escapes, so the script reads a real line break or quote. The line break matters because
    /// a second line in the maintainer could pass for a `Homepage:` field of its own in the control
    /// file.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>, string?, string> Refused => new()
    {
        { "a site without a maintainer", new() { ["makerSiteUrl"] = "https://pebblonia.test" }, null, "needs its maintainer" },
        { "a maintainer with a second line", new() { ["makerSiteUrl"] = "https://pebblonia.test" },
            """{ "maintainer": "Pebblonia <a@pebblonia.test>\nHomepage: https://elsewhere.test" }""", "needs its maintainer" },
        { "a site that is no https address", new(), """{ "maintainer": "Pebblonia <a@pebblonia.test>", "site": "http://pebblonia.test" }""", "is not an https address" },
        { "a site with a quote in it", new(), """{ "maintainer": "Pebblonia <a@pebblonia.test>", "site": "https://pebblonia.test/\"x" }""", "is not an https address" },
        { "a publisher file without a site", new(), """{ "maintainer": "Pebblonia <a@pebblonia.test>" }""", "names no site" },
        { "a publisher file with a key it does not know", new() { ["makerSiteUrl"] = "https://pebblonia.test" },
            """{ "maintainer": "Pebblonia <a@pebblonia.test>", "homepage": "https://pebblonia.test" }""", "holds only texts named" },
        { "a deployment pointing at this machine", new() { ["adServerUrl"] = "http://127.0.0.1:8080/ads" }, null, "points at this machine" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void what_would_name_an_untrue_or_broken_address_stops_the_build_with_a_reason(string what, Dictionary<string, string> settings, string? publisher, string reason)
    {
        var made = make(deployment(settings, publisher));
        Assert.True(made.exit != 0, $"{what}: {made.output}");
        Assert.Contains(reason, made.output);
        // A refusal must come before the control file is written, so a failed build leaves none
        // behind to be packaged.
        Assert.False(File.Exists(Path.Combine(output, "control")), what);
    }
}
