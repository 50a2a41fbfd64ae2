/*
 * Checks that the scene loader and the scene list turn down bad JSON with a message that says
 * where the fault is, and that good values reach the fields of a script. Each test writes its JSON
 * into a temporary folder and reads it back through SceneLoader or SceneList, so the real file
 * path is exercised too. The refusals are a table of JSON and expected message, run through one
 * theory. The registry of kinds must be filled before a load, which the constructor sees to. xUnit
 * builds a new instance for each test case, so neither the folder nor the registry is shared
 * between cases.
 */
namespace Pebblonia.Tests.Platform;

public sealed class SceneLoaderTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case, so the fixed file names used below cannot clash when other
    /// test classes run at the same time. Dispose removes it with whatever the case wrote.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("pebblonia-scenes-").FullName;
    readonly KindRegistry kinds = GameKinds.create();

    /// <summary>
    /// The kinds used only by tests join the game's own in the same registry, and this has to
    /// happen before load hands that registry to the loader, or a scene naming one of them would be
    /// refused as an unknown kind.
    /// </summary>
    public SceneLoaderTests() => TestKinds.register(kinds);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The scene is asked for as "bad" while the file is bad.json, so the loader adds the ending
    /// itself, and that file name is what the expected messages begin with. A refusal leaves here
    /// as an exception; a scene comes back only when the whole file was accepted.
    /// </summary>
    Scene load(string json)
    {
        File.WriteAllText(Path.Combine(folder, "bad.json"), json);
        return new SceneLoader(kinds, Repo.assets, folder, DeploymentSettings.offline).load("bad", 0, null);
    }

    /// <summary>
    /// A node with nothing but a name and a position. Rows that point at it by the path "t" can
    /// show that a node is found and yet lacks the part a field needs.
    /// </summary>
    const string Target = """{ "name": "t", "position": [1, 2] }""";

    /// <summary>
    /// Each row pairs a JSON text with the start of the message it must give. Apart from the fault
    /// under test a row has to satisfy the checks that come earlier, or another message would win:
    /// the win2 row, for example, also gives a valid winText, since leaving that out is a fault of
    /// its own. Rows opened with two dollar signs insert Target at the double braces and keep
    /// single braces as JSON.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "{ nodes: [] }", "bad.json: is not valid JSON" },
        { """{ "nodes": [ { "position": [1, 2] } ] }""", "bad.json, name: is missing" },
        { """{ "nodes": [ { "name": "a", "colour": "#fff" } ] }""", "bad.json: node 'a', colour: is not a known key" },
        { """{ "nodes": [ { "name": "a" }, { "name": "a" } ] }""", "bad.json: node 'a', name: is used by a sibling too" },
        { """{ "nodes": [ { "name": "a", "position": [1, "x"] } ] }""", "bad.json: node 'a', position: must hold finite numbers only" },
        { """{ "nodes": [ { "name": "a", "picture": { "image": "pictures/nope.png", "size": [1, 1] } } ] }""", "bad.json: node 'a', image: names 'pictures/nope.png', which is not in the assets folder" },
        { """{ "nodes": [ { "name": "a", "sounds": [ { "clip": "../secret.wav" } ] } ] }""", "bad.json: node 'a', clip: must be a path inside sounds/" },
        { """{ "nodes": [ { "name": "a", "scripts": [ { "kind": "L1_ob9" } ] } ] }""", "bad.json: node 'a', kind: 'L1_ob9' is not a known script kind" },
        { """{ "nodes": [ { "name": "a", "scripts": [ { "kind": "gc1" } ] } ] }""", "bad.json: node 'a', gc1.winText: is missing" },
        { """{ "nodes": [ { "name": "a", "scripts": [ { "kind": "gc1", "fields": { "winText": "nowhere" } } ] } ] }""", "bad.json: node 'a', gc1.winText: no node at path 'nowhere'" },
        { """{ "nodes": [ { "name": "a", "scripts": [ { "kind": "gc1", "fields": { "winText": 3 } } ] } ] }""", "bad.json: node 'a', gc1.winText: must be the path of a node of this scene" },
        { """{ "nodes": [ { "name": "a", "scripts": [ { "kind": "gc1", "fields": { "winText": "a", "win2": "a" } } ] } ] }""", "bad.json: node 'a', gc1.win2: is not a field of gc1" },
        { $$"""{ "nodes": [ {{Target}}, { "name": "p", "scripts": [ { "kind": "L1_ob1", "fields": { "L1_ob1_B": "t", "L1_ps1": "t" } } ] } ] }""", "bad.json: node 'p', L1_ob1.L1_ps1: node 't' has no BurstEffect" },
        { $$"""{ "nodes": [ {{Target}}, { "name": "p", "burst": {}, "scripts": [ { "kind": "L1_ob1", "fields": { "L1_ob1_B": "t", "L1_ps1": "p", "ye": "p" } } ] } ] }""", "bad.json: node 'p', L1_ob1.ye: is filled by the script itself" },
        { """{ "nodes": [ { "name": "a", "scripts": [ { "kind": "Waiter", "fields": { "seconds": 1, "times": 1.5 } } ] } ] }""", "bad.json: node 'a', Waiter.times: must be a whole number" },
        { """{ "nodes": [ { "name": "a", "scripts": [ { "kind": "Waiter", "fields": { "seconds": "1", "times": 1 } } ] } ] }""", "bad.json: node 'a', Waiter.seconds: must be a finite number" },
        { """{ "nodes": [ { "name": "b", "button": { "size": [1, 1], "onClick": [ { "node": "b", "kind": "exit", "operation": "menu" } ] } } ] }""", "bad.json: node 'b', onClick.kind: node 'b' has no script of kind 'exit'" },
        { """{ "nodes": [ { "name": "b", "scripts": [ { "kind": "exit" } ], "button": { "size": [1, 1], "onClick": [ { "node": "b", "kind": "exit", "operation": "fly" } ] } } ] }""", "bad.json: node 'b', onClick.operation: kind 'exit' has no operation 'fly'" },
        { """{ "nodes": [ { "name": "b", "scripts": [ { "kind": "exit" } ], "button": { "size": [1, 1], "onClick": [ { "node": "b", "kind": "exit", "operation": "menu", "argument": 1 } ] } } ] }""", "bad.json: node 'b', onClick.argument: 'menu' takes no argument" },
        { """{ "nodes": [ { "name": "f", "field": { "size": [2, 1], "enter": "ok" } }, { "name": "ok" } ] }""", "bad.json: node 'f', enter: no button at path 'ok'" },
        { """{ "nodes": [ { "name": "q", "escape": "q/no", "children": [ { "name": "no", "button": { "size": [1, 1] } } ] } ] }""", "bad.json: node 'q', escape: belongs to a pop-up" },
        { """{ "nodes": [ { "name": "q", "modal": true, "escape": "q/no", "children": [ { "name": "no" } ] } ] }""", "bad.json: node 'q', escape: no button at path 'q/no'" },
        // A text may name a deployment setting, but never a secret one, and only in the one form.
        { """{ "nodes": [ { "name": "b", "scripts": [ { "kind": "changer" } ], "button": { "size": [1, 1], "onClick": [ { "node": "b", "kind": "changer", "operation": "LoadSceneName", "argument": { "setting": "pushPassword" } } ] } } ] }""", "bad.json: node 'b', argument: 'pushPassword' is a secret and cannot be put in a scene" },
        { """{ "nodes": [ { "name": "b", "scripts": [ { "kind": "changer" } ], "button": { "size": [1, 1], "onClick": [ { "node": "b", "kind": "changer", "operation": "LoadSceneName", "argument": { "setting": "nextLevel" } } ] } } ] }""", "bad.json: node 'b', argument: 'nextLevel' is not a deployment setting" },
        { """{ "nodes": [ { "name": "b", "scripts": [ { "kind": "changer" } ], "button": { "size": [1, 1], "onClick": [ { "node": "b", "kind": "changer", "operation": "LoadSceneName", "argument": { "setting": "makerSiteUrl", "or": "x" } } ] } } ] }""", "bad.json: node 'b', argument: must be a text, or { \"setting\": name }" },
        { """{ "nodes": [ { "name": "b", "scripts": [ { "kind": "changer" } ], "button": { "size": [1, 1], "onClick": [ { "node": "b", "kind": "changer", "operation": "LoadSceneName" } ] } } ] }""", "bad.json: node 'b', argument: is missing" },
        { """{ "nodes": [ { "name": "b", "scripts": [ { "kind": "changer" } ], "button": { "size": [1, 1], "onClick": [ { "node": "b", "kind": "changer", "operation": "LoadSceneName", "argument": 5 } ] } } ] }""", "bad.json: node 'b', argument: must be a text" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void a_bad_file_is_refused_with_one_message_naming_file_node_and_field(string json, string message)
    {
        // The exception must come from the load itself and be exactly a SceneFileException.
        // Assert.Throws does not accept a derived type, nor a raw JSON or file error that slipped
        // through.
        var e = Assert.Throws<SceneFileException>(() => load(json));
        // Compared by its start, so a message may carry more detail after the tested words, as the
        // JSON parser's own explanation would be.
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void every_kind_of_value_binds_to_its_field()
    {
        // The node "parts" carries one part of each sort, and "typed" names that same node for
        // five different fields. What each field receives must therefore be decided by the type of
        // the field, not by the path.
        var scene = load("""
        {
          "nodes": [
            { "name": "parts", "sounds": [ { "clip": "sounds/clap.wav" } ], "burst": { "shape": "confetti" },
              "label": { "text": "hi" }, "button": { "size": [1, 1] } },
            { "name": "typed", "scripts": [ { "kind": "Typed", "fields": {
              "whole": -3, "real": 0.25, "yes": true, "text": "Ann", "flat": [1, 2], "deep": [1, 2, 3],
              "other": "parts", "sound": "parts", "burst": "parts", "label": "parts", "button": "parts" } } ] }
          ]
        }
        """);
        var t = scene.nodeAt("typed")!.firstAttached<Typed>()!;
        var parts = scene.nodeAt("parts")!;
        // 0.25 has an exact binary form, so the float can be compared without a tolerance.
        Assert.Equal((-3, 0.25f, true, "Ann"), (t.whole, t.real, t.yes, t.text));
        Assert.Equal((new Vec2(1, 2), new Vec3(1, 2, 3)), (t.flat, t.deep));
        // Same, not Equal: the field must hold the very node of this scene, and the fields below
        // the very parts attached to it, because a copy would not follow later changes.
        Assert.Same(parts, t.other);
        Assert.Same(parts.firstAttached<SoundEmitter>(), t.sound);
        Assert.Same(parts.firstAttached<BurstEffect>(), t.burst);
        Assert.Same(parts.firstAttached<TextLabel>(), t.label);
        Assert.Same(parts.firstAttached<PushButton>(), t.button);
        // The JSON does not mention spare, so this shows two things: leaving it out is not
        // refused, unlike gc1.winText in the table, and the field still has the value 7 after
        // binding.
        Assert.Equal(7, t.spare);
    }

    [Fact]
    public void a_field_the_script_fills_itself_cannot_be_set()
    {
        // The value 1 is not what is objected to. The field is refused because of who fills it,
        // and the message names it as kind and field together.
        var e = Assert.Throws<SceneFileException>(() => load("""{ "nodes": [ { "name": "a", "scripts": [ { "kind": "Typed", "fields": { "runtimeOnly": 1 } } ] } ] }"""));
        Assert.StartsWith("bad.json: node 'a', Typed.runtimeOnly: is filled by the script itself", e.Message);
    }

    [Fact]
    public void the_scene_list_refuses_a_launch_scene_it_does_not_hold()
    {
        string path = Path.Combine(folder, "scenes.json");
        // The launch scene "splash" is well formed but absent from the list, so the fault lies
        // between two keys that are each valid alone.
        File.WriteAllText(path, """{ "launch": "splash", "scenes": ["main"] }""");
        var e = Assert.Throws<SceneFileException>(() => SceneList.load(path));
        // Here the whole message is compared, so nothing may follow it. It names scenes.json
        // without the folder, which differs from run to run.
        Assert.Equal("scenes.json, launch: 'splash' is not in the scene list", e.Message);
    }
}
