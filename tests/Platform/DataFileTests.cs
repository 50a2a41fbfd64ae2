namespace Pebblonia.Tests.Platform;

/// <summary>
/// A pipe or a folder where the game expects one of its data files is refused at once, never waited on, and never
/// stops the game: every reader of a data file, each with the kind of refusal it makes.
/// </summary>
public sealed class DataFileTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("pebblonia-data-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var what in new[] { "pipe", "folder" })
            foreach (var reader in new[] { "settings", "deployment", "scene list", "scene" })
                cases.Add(what, reader);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void a_pipe_or_folder_in_place_of_a_data_file_is_refused_at_once(string what, string reader)
    {
        string path = Path.Combine(folder, reader == "scene" ? "broken.json" : "file.json");
        HostileFiles.make(what, path);
        var log = new Log(record: true);
        string outcome = HostileFiles.within(() => reader switch
        {
            "settings" => new KeyValueStore(path, log).readText("name", "(empty)"),
            "deployment" => DeploymentSettings.load(path, log) == DeploymentSettings.offline ? "offline" : "online",
            "scene list" => refusal(() => SceneList.load(path)),
            _ => refusal(() => new SceneLoader(GameKinds.create(), Repo.assets, folder).inspect("broken", 0)),
        });
        Assert.Equal(reader switch { "settings" => "(empty)", "deployment" => "offline", _ => "refused" }, outcome);
        if (reader is "settings" or "deployment") Assert.Single(log.lines);
    }

    // A key given twice says two things at once: both readers refuse the file whole, in one line, never taking the last.
    [Theory]
    [InlineData("settings", """{"texts":{"name":"Ann","name":"Bo"}}""")]
    [InlineData("deployment", """{"makerSiteUrl":"https://a.example/","makerSiteUrl":"https://b.example/"}""")]
    public void a_key_given_twice_is_refused_by_every_reader_of_a_data_file(string reader, string content)
    {
        string path = Path.Combine(folder, "file.json");
        File.WriteAllText(path, content);
        var log = new Log(record: true);
        string outcome = reader == "settings"
            ? new KeyValueStore(path, log).readText("name", "(empty)")
            : DeploymentSettings.load(path, log).makerSiteUrl;
        Assert.Equal(reader == "settings" ? "(empty)" : "", outcome);
        Assert.Contains("given twice", Assert.Single(log.lines));
    }

    static string refusal(Action read)
    {
        var e = Assert.Throws<SceneFileException>(read);
        Assert.Matches("folder|not a plain file", e.Message);
        return "refused";
    }
}
