using System.Text.Json.Nodes;

namespace Pebblonia.Tests.Game;

/// <summary>
/// Shipped scenes with what a child needs to finish them taken out: the check names each, and the game still
/// starts each one and runs it without a script throwing.
/// </summary>
[Collection(PlacedFlagsCollection.name)]
public sealed class UnfinishableScenesTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("pebblonia-unfinishable-").FullName;

    public UnfinishableScenesTests() => PlacedFlagsCollection.clearAll();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A shipped scene with the children of one of its top nodes taken out, written where the test's scene list reads.</summary>
    void emptied(string scene, string node)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(Repo.assets, "scenes", scene + ".json")))!;
        var found = root["nodes"]!.AsArray().Single(n => (string?)n!["name"] == node)!;
        found["children"] = new JsonArray();
        File.WriteAllText(Path.Combine(folder, scene + ".json"), root.ToJsonString());
        foreach (var name in SceneChecker.namedByCode)
            if (name != scene) File.WriteAllText(Path.Combine(folder, name + ".json"), """{ "nodes": [] }""");
    }

    SceneList list(string scene) => new([.. SceneChecker.namedByCode.Where(n => n != scene), scene], "splash");

    public static TheoryData<string, string, string> Cases => new()
    {
        { "Level1", "pieces", "Level1: watcher: gc1 waits for L1_ob1, L1_ob2, L1_ob3, L1_ob4, L1_ob5, which no piece in this scene is, so the level can never be finished" },
        { "Listen1", "choices", "Listen1: game: asks for 10 words a round from 0 pictures" },
        { "Listen1", "spots", "Listen1: spots: holds 0 place(s); a word needs at least two pictures to choose from" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void a_scene_a_child_cannot_finish_is_named_by_the_check_and_the_game_starts_it_without_a_fault(string scene, string emptiedNode, string fault)
    {
        emptied(scene, emptiedNode);
        var faults = SceneChecker.check(Repo.assets, list(scene), GameKinds.create(), folder);
        Assert.Contains(fault, faults);

        var setup = GameSetup.create(Repo.assets, list(scene), new HeadlessBackend(), new Log(record: true), new KeyValueStore()) with
        {
            scenesFolder = folder,
        };
        var host = new HeadlessHost(setup);
        Assert.True(host.start(scene), string.Join("\n", host.logLines));
        host.seconds(5);
        host.click(new Vec2(0, 0));
        host.seconds(2);
        Assert.DoesNotContain(host.logLines, l => l.Contains(" threw "));
    }
}
