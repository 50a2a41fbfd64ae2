/*
 * Runs SceneChecker.check over small scene and sheet layouts and compares the fault texts it
 * returns. The helpers build JSON as strings, and each theory case spoils one thing in a layout
 * that otherwise passes or adds no fault of interest. The layouts go to a temporary folder that is
 * passed as the place to read scenes from, while pictures, sounds and sheets come from the assets
 * path given first. Scene cases use the repository's assets, and sheet cases build an assets tree
 * of their own. Faults are compared by text, so rewording a message in the checker means changing
 * the tables here.
 */
namespace Pebblonia.Tests.Game;

public sealed class SceneCheckerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each theory row gets an empty folder, and
    /// a level.json written by one row cannot be read by another.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("pebblonia-check-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void the_shipped_scenes_have_no_faults()
    {
        var list = SceneList.load(Path.Combine(Repo.assets, "scenes", "scenes.json"));
        // This call leaves out the folder argument that the other cases pass, since here the
        // shipped scenes are the ones under test.
        Assert.Empty(SceneChecker.check(Repo.assets, list, GameKinds.create()));
    }

    /// <summary>
    /// The node that a piece names in its "_B" field. It stands at [0, 2]: a piece at the default
    /// [0, -3] is 5 units away, while the snap window case puts its piece at [0.5, 1.5], half a
    /// unit off on each axis.
    /// </summary>
    const string Target = """{ "name": "t", "position": [0, 2] }""";
    /// <summary>
    /// Gives two nodes separated by a comma and without brackets, to be spliced into a "nodes"
    /// array. The kind and the panel's field name change together: gc1 keeps its panel in winText,
    /// gc6 in win6.
    /// </summary>
    static string watcher(string kind = "gc1", string panel = "winText") =>
        $$"""{ "name": "w", "scripts": [ { "kind": "{{kind}}", "fields": { "{{panel}}": "panel" } } ] }, { "name": "panel" }""";

    /// <summary>
    /// The kind is used twice, as the script and as the start of its target field, so L1_ob1 yields
    /// the field L1_ob1_B. The hit argument carries its own leading comma; passing an empty string
    /// therefore drops the whole key and still leaves valid JSON. The effect field points back at
    /// the piece itself, which holds the burst and the sounds.
    /// </summary>
    static string piece(string kind, string position = "[0, -3]", string sounds = """[ { "clip": "sounds/apple.wav" } ]""", string hit = """, "hitArea": { "circle": 0.5 }""", string effect = "L1_ps1") =>
        $$"""{ "name": "p", "position": {{position}}{{hit}}, "sounds": {{sounds}}, "burst": {}, "scripts": [ { "kind": "{{kind}}", "fields": { "{{kind}}_B": "t", "{{effect}}": "p" } } ] }""";

    /// <summary>A listening game with one family of pictures and two places for a word.</summary>
    static string listen(string pictures, int words = 1) =>
        $$"""{ "nodes": [ { "name": "spots", "children": [ { "name": "a" }, { "name": "b" } ] }, { "name": "choices", "children": [ { "name": "f", "children": [ {{pictures}} ] } ] }, { "name": "panel" }, { "name": "game", "hitArea": { "rect": [16, 9] }, "sounds": [ { "clip": "sounds/try_again.wav" } ], "scripts": [ { "kind": "listen_find", "fields": { "choices": "choices", "spots": "spots", "panel": "panel", "tryAgain": "game", "words": {{words}} } } ] } ] }""";

    /// <summary>
    /// Name, clip and image are separate so that a case can repeat one and vary the others: "kitty"
    /// says dog but shows cat, which gives the repeated picture fault and no repeated sound fault.
    /// The size changes the picture child alone; the hit area and the glow stay 2 by 2.
    /// </summary>
    static string listenPicture(string name, string clip, string image, float size = 2) =>
        $$"""{ "name": "{{name}}", "hitArea": { "rect": [2, 2] }, "glow": { "image": "pictures/halo.png", "size": [2, 2] }, "burst": {}, "sounds": [ { "clip": "sounds/{{clip}}.wav", "voice": true } ], "children": [ { "name": "picture", "picture": { "image": "pictures/{{image}}.png", "size": [{{size}}, {{size}}] } } ] }""";

    /// <summary>
    /// Each row is a level's JSON and the whole text of the fault it must give. The text begins
    /// with "level" because the row is saved as level.json, and the path after it leads from the
    /// top node down, as in choices/f/kitty.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { listen($"{listenPicture("cat", "cat", "cat")}, {listenPicture("kitty", "dog", "cat")}"),
          "level: choices/f/kitty: shows pictures/cat.png, as cat does" },
        { listen($"{listenPicture("orange", "orange", "orange_circle")}, {listenPicture("tangerine", "orange", "tangerine")}"),
          "level: choices/f/tangerine: says sounds/orange.wav, as orange does" },
        { listen($"{listenPicture("cat", "cat", "cat", size: 1)}, {listenPicture("dog", "dog", "dog")}"),
          "level: choices/f/cat: its picture is 1 across, less than 1.2" },
        { listen(listenPicture("cat", "cat", "cat")),
          "level: choices/f: holds 1 picture(s), fewer than the 2 places of one word" },
        { listen($"{listenPicture("cat", "cat", "cat")}, {listenPicture("dog", "dog", "dog")}", words: 3),
          "level: game: asks for 3 words a round from 2 pictures" },
        { $$"""{ "nodes": [ {{Target}}, {{watcher()}}, {{piece("L1_ob1", position: "[0.5, 1.5]")}} ] }""",
          "level: p: L1_ob1 starts within the snap window of its target, so a tap would place it" },
        { $$"""{ "nodes": [ {{Target}}, {{watcher("gc6", "win6")}}, {{piece("L6_ob1", effect: "L6_ps1")}} ] }""",
          "level: p: L6_ob1 needs 2 sound emitter(s) on its node and has 1" },
        { $$"""{ "nodes": [ {{Target}}, {{watcher()}}, {{piece("L1_ob1", hit: "")}} ] }""",
          "level: p: L1_ob1 has no hit area, so it cannot be pressed" },
        { $$"""{ "nodes": [ {{Target}}, {{piece("L1_ob1")}} ] }""",
          "level: p: group L1 has no watcher gc1 in this scene" },
        { $$"""{ "nodes": [ {{Target}}, {{watcher()}} ] }""",
          "level: w: gc1 waits for L1_ob1, L1_ob2, L1_ob3, L1_ob4, L1_ob5, which no piece in this scene is, so the level can never be finished" },
        { """{ "nodes": [ { "name": "panel", "children": [ { "name": "w", "scripts": [ { "kind": "gc1", "fields": { "winText": "panel" } } ] } ] } ] }""",
          "level: panel/w: gc1 sits in its own panel, which it hides at begin, so it would never show it" },
        { """{ "nodes": [ { "name": "b", "scripts": [ { "kind": "exit" } ], "button": { "size": [1, 1], "onClick": [ { "node": "b", "kind": "exit", "operation": "next_level" } ] } } ] }""",
          "level: b: offers next_level in the last scene of the scene list" },
        { """{ "nodes": [ { "name": "b", "scripts": [ { "kind": "changer" } ], "button": { "size": [1, 1], "onClick": [ { "node": "b", "kind": "changer", "operation": "LoadSceneName", "argument": "nowhere" } ] } } ] }""",
          "level: b: opens scene 'nowhere', which the scene list does not hold" },
        // A celebration's buttons wait in a hidden panel: the check looks at every node, shown or not, however deep.
        { """{ "nodes": [ { "name": "panel", "active": false, "children": [ { "name": "row", "children": [ { "name": "b", "scripts": [ { "kind": "exit" } ], "button": { "size": [1, 1], "onClick": [ { "node": "panel/row/b", "kind": "exit", "operation": "next_level" } ] } } ] } ] } ] }""",
          "level: panel/row/b: offers next_level in the last scene of the scene list" },
        { """{ "nodes": [ { "name": "o" }, { "name": "s", "burst": {}, "sounds": [ { "clip": "sounds/yay.wav" } ], "scripts": [ { "kind": "MATCH2", "fields": { "correctForm": "o", "ps1": "s" } } ] }, { "name": "winner", "scripts": [ { "kind": "_winner2", "fields": { "myAns": "o" } } ], "children": [ { "name": "win" } ] } ] }""",
          "level: s: MATCH2 has no hit area, so it cannot be pressed" },
        { """{ "nodes": [ { "name": "o" }, { "name": "s", "burst": {}, "hitArea": { "circle": 1 }, "sounds": [ { "clip": "sounds/yay.wav" } ], "scripts": [ { "kind": "MATCH2", "fields": { "correctForm": "o", "ps1": "s" } } ] }, { "name": "winner", "scripts": [ { "kind": "winner1", "fields": { "myAns": "o" } } ], "children": [ { "name": "win" } ] } ] }""",
          "level: winner: winner carries no _winner2, the tally that MATCH2 scores on" },
        { """{ "nodes": [ { "name": "o" }, { "name": "s", "burst": {}, "hitArea": { "circle": 1 }, "sounds": [ { "clip": "sounds/yay.wav" } ], "scripts": [ { "kind": "MATCH3", "fields": { "correctForm": "o", "ps1": "s" } } ] } ] }""",
          "level: s: MATCH3 scores on a node named \"winner\", which this scene does not have" },
        { """{ "nodes": [ { "name": "m", "scripts": [ { "kind": "exit_pop", "fields": { "exit_popz": "ask" } } ] }, { "name": "ask" } ] }""",
          "level: ask: is the quit question but not marked \"modal\", so presses outside it still count" },
        { """{ "nodes": [ { "name": "m", "scripts": [ { "kind": "exit_pop", "fields": { "exit_popz": "ask" } } ] }, { "name": "ask", "modal": true, "children": [ { "name": "no", "button": { "size": [1, 1] } } ] } ] }""",
          "level: ask: is a pop-up that names no \"escape\" button, so Escape cannot answer it" },
        { """{ "nodes": [ { "name": "p", "scripts": [ { "kind": "L1_ob1" } ] } ] }""",
          "level: level.json: node 'p', L1_ob1.L1_ob1_B: is missing" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void each_fault_is_reported_with_scene_node_and_what_is_missing(string json, string fault)
    {
        // The checker reports a scene that the code opens but the list lacks, so each such name
        // gets an empty scene here. Without them those faults would join the one under test.
        foreach (var name in SceneChecker.namedByCode) File.WriteAllText(Path.Combine(folder, name + ".json"), """{ "nodes": [] }""");
        File.WriteAllText(Path.Combine(folder, "level.json"), json);
        // "level" comes last in the list, so a next_level button in it has no scene to go to, as
        // two rows expect. The scenes are read from the temporary folder, but their pictures and
        // clips are looked up in the repository's assets.
        var faults = SceneChecker.check(Repo.assets, new SceneList([.. SceneChecker.namedByCode, "level"], "splash"), GameKinds.create(), folder);
        // A level of one piece is a level its watcher waits on for ever: said too, and beside the point of the case.
        Assert.Equal([fault], faults.Where(f => f == fault || !f.Contains(" waits for ")));
    }

    /// <summary>What the pause sheet finds by path, and one node more.</summary>
    static string pause(string extra) =>
        $$"""{ "nodes": [ { "name": "panel", "children": [ { "name": "wait", "label": { "text": "" } }, { "name": "ok", "button": { "size": [3, 1] } }, {{extra}} ] } ] }""";

    /// <summary>
    /// Each row is the layout file to replace, its new content and the start of the first fault
    /// expected. File name and sheet name can differ: a broken full-screen-ad.json is reported
    /// under interstitial-ad.
    /// </summary>
    public static TheoryData<string, string, string> SheetFaults => new()
    {
        { "grown-up-check", "not json", "sheet grown-up-check: grown-up-check.json: is not valid JSON" },
        { "grown-up-check", """{ "nodes": [ { "name": "panel", "picture": { "image": "pictures/gone.png", "size": [9, 6] } } ] }""",
          "sheet grown-up-check: grown-up-check.json: node 'grown-up-check/panel', image: names 'pictures/gone.png', which is not in the assets folder" },
        { "share-sheet", """{ "nodes": [ { "name": "panel", "shade": 1 } ] }""", "sheet share-sheet: share-sheet.json: node 'share-sheet/panel', shade: is not a known key" },
        // It reads well, but the check writes its question into a label that is not there.
        { "grown-up-check", """{ "nodes": [ { "name": "panel" } ] }""", "sheet grown-up-check: grown-up-check.json: node 'panel/words': is missing from the sheet's layout" },
        { "full-screen-ad", """{ "nodes": [ { "name": "title", "label": { "text": "" } } ] }""", "sheet interstitial-ad: interstitial-ad.json: node 'picture': is missing" },
        { "grown-up-pause", pause("""{ "name": "wide", "picture": { "image": "pictures/wide.png", "size": [9, 6] } }"""),
          "sheet grown-up-pause: panel/wide: picture pictures/wide.png would be refused: it is 5000x10 pixels" },
        { "grown-up-pause", pause("""{ "name": "lie", "sounds": [ { "clip": "sounds/lie.wav" } ] }"""),
          "sheet grown-up-pause: panel/lie: sound sounds/lie.wav would be refused: its header promises" },
    };

    /// <summary>Every sheet is shown as the game shows it, and the pictures and sounds it holds are checked as a scene's.</summary>
    [Theory]
    [MemberData(nameof(SheetFaults))]
    public void a_sheet_that_would_not_show_or_shows_a_refused_file_is_reported(string sheet, string layout, string fault)
    {
        // A separate assets tree lets a row replace a layout and add bad files without touching
        // the repository.
        string assets = Path.Combine(folder, "assets");
        foreach (var sub in new[] { "sheets", "pictures", "sounds" }) Directory.CreateDirectory(Path.Combine(assets, sub));
        // The other sheets are checked in the same run, so they need their shipped layouts; a
        // missing one would add faults and upset the count below.
        foreach (var shipped in Directory.GetFiles(Path.Combine(Repo.assets, "sheets")))
            File.Copy(shipped, Path.Combine(assets, "sheets", Path.GetFileName(shipped)));
        foreach (var picture in Directory.GetFiles(Path.Combine(Repo.assets, "pictures"), "*.png"))
            File.Copy(picture, Path.Combine(assets, "pictures", Path.GetFileName(picture)));
        // Both bad files are written for every row, yet rows that do not name them still expect
        // their usual count: a file counts once a layout uses it. The sizes given here, 5000 and
        // 10, come back in the expected message.
        File.WriteAllBytes(Path.Combine(assets, "pictures", "wide.png"), HostileFiles.pngHeader(5000, 10));
        // The header claims 4,000,000,000, which is more than an int can hold (2,147,483,647). The
        // expected text stops at "its header promises", so the figures after it are not pinned
        // down.
        File.WriteAllBytes(Path.Combine(assets, "sounds", "lie.wav"), HostileFiles.wavHeader(4_000_000_000));
        // This has to follow the copying: it overwrites the shipped layout, whereas File.Copy
        // without its overwrite flag throws if the target already exists.
        File.WriteAllText(Path.Combine(assets, "sheets", sheet + ".json"), layout);
        foreach (var name in SceneChecker.namedByCode) File.WriteAllText(Path.Combine(folder, name + ".json"), """{ "nodes": [] }""");

        var faults = SceneChecker.check(assets, new SceneList([.. SceneChecker.namedByCode], "splash"), GameKinds.create(), folder);
        var expected = sheet == "full-screen-ad" ? 2 : 1;   // both full-screen advertisements build on it
        // The count is exact but the text is compared as a prefix of the first fault, so message
        // endings may vary. On failure the whole list of faults is printed.
        Assert.True(faults.Count == expected && faults[0].StartsWith(fault, StringComparison.Ordinal), string.Join("\n", faults));
    }

    [Fact]
    public void a_scene_list_without_the_scenes_the_code_opens_is_a_fault()
    {
        File.WriteAllText(Path.Combine(folder, "only.json"), """{ "nodes": [] }""");
        var faults = SceneChecker.check(Repo.assets, new SceneList(["only"], "only"), GameKinds.create(), folder);
        // One fault is expected for each name, in the order of namedByCode, and nothing about
        // only.json itself, which is empty but valid.
        Assert.Equal(SceneChecker.namedByCode.Select(n => $"scene list: the game changes to '{n}', which it does not hold"), faults);
    }
}
