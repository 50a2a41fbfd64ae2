namespace Pebblonia.Tests.Game;

[Collection(PlacedFlagsCollection.name)]
public sealed class ShippedScenesTests
{
    public ShippedScenesTests() => PlacedFlagsCollection.clearAll();

    public static TheoryData<string> SceneNames => new(SceneList.load(Path.Combine(Repo.assets, "scenes", "scenes.json")).names);

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void every_shipped_scene_loads_and_runs_a_second_cleanly(string name)
    {
        var host = Harness.shipped(name);
        host.seconds(1);
        Assert.Equal(name, host.scene.name);
        Assert.DoesNotContain(host.logLines, l => l.Contains("threw") || l.Contains("could not"));
    }

    [Fact]
    public void the_menus_update_notice_leaves_every_other_button_uncovered()
    {
        var host = Harness.shipped("main");
        host.frames();
        var update = host.node("update");
        update.setActiveFlag(true);
        var strip = host.node("update/strip");
        var stripBox = box(strip, strip.firstAttached<Picture>()!.size);
        var covered = buttons(host.scene.root).Where(b => !b.isInside(update) && overlap(stripBox, box(b, b.firstAttached<PushButton>()!.size)));
        Assert.Empty(covered.Select(b => b.path));
    }

    /// <summary>What a drawing covers in world units: a text's ink as the font draws it, a picture's or a button's face.</summary>
    static Pebblonia.Tests.Text.Box? cover(DrawItem item)
    {
        if (Pebblonia.Tests.Text.DrawnText.of(item, 0, "") is { } text && item.part is TextLabel) return text.ink;
        Vec2? size = item.part switch { Picture p => p.size, PushButton b => b.size, _ => null };
        if (size is not { } s) return null;
        float w = s.x * MathF.Abs(item.scale.x) / 2, h = s.y * MathF.Abs(item.scale.y) / 2;
        return new(item.position.x - w, item.position.y - h, item.position.x + w, item.position.y + h);
    }

    [Fact]
    public void the_menus_earned_star_and_its_count_lie_in_the_design_area_clear_of_everything_else_it_shows()
    {
        var host = Harness.shipped("main");
        host.frames();
        // Everything that may show at the top of the menu at once: the star with two digits, a long name, the
        // update notice, the Online sign.
        host.node("stars/earned").setActiveFlag(true);
        host.node("stars/earned/count").firstAttached<TextLabel>()!.setText("12");
        host.node("greeting/name").firstAttached<TextLabel>()!.setText("Alexandra");
        host.node("update/text").firstAttached<TextLabel>()!.setText("Latest Version  1.12  is avialable Update your App Now");
        host.node("update").setActiveFlag(true);
        host.node("online").setActiveFlag(true);
        host.frames();
        var stars = host.node("stars");
        var mine = host.drawn.Where(d => d.part.node.isInside(stars)).ToList();
        Assert.Equal(2, mine.Count);
        foreach (var item in mine)
        {
            var box = cover(item)!.Value;
            Assert.True(box.left >= -8 && box.right <= 8 && box.bottom >= -4.5f && box.top <= 4.5f, $"{item.part.node.path} {box} leaves the design area");
            foreach (var other in host.drawn)
            {
                if (other.hidden || other.part.node.isInside(stars) || other.part.node.path == "background") continue;
                if (cover(other) is not { } o) continue;
                Assert.False(box.left < o.right && o.left < box.right && box.bottom < o.top && o.bottom < box.top,
                    $"{item.part.node.path} {box} overlaps {other.part.node.path} {o}");
            }
        }
    }

    static (float left, float bottom, float right, float top) box(SceneNode node, Vec2 size)
    {
        var p = node.worldPosition;
        return (p.x - size.x / 2, p.y - size.y / 2, p.x + size.x / 2, p.y + size.y / 2);
    }

    static bool overlap((float left, float bottom, float right, float top) a, (float left, float bottom, float right, float top) b) =>
        a.left < b.right && b.left < a.right && a.bottom < b.top && b.bottom < a.top;

    static IEnumerable<SceneNode> buttons(SceneNode node) => SceneNodes.below(node).Where(n => n.firstAttached<PushButton>() is not null);

    /// <summary>Every scene but the three the game opens with is an activity a child can leave at any time.</summary>
    public static TheoryData<string> ActivityScenes =>
        new(SceneList.load(Path.Combine(Repo.assets, "scenes", "scenes.json")).names.Except(["splash", "start", "main"]));

    [Theory]
    [MemberData(nameof(ActivityScenes))]
    public void every_activity_has_a_house_in_the_top_left_corner_that_leads_to_the_menu_from_its_first_frame(string name)
    {
        var host = Harness.shipped(name);
        host.frames();
        var home = host.node("home");
        var button = home.firstAttached<PushButton>()!;
        var at = (Vec2)home.worldPosition;
        Assert.Contains(host.drawn, d => d.part == button);
        Assert.Contains(host.drawn, d => d.part.node.parent == home && d.part is Picture { image: "pictures/house.png" });
        Assert.True(button.size.x >= 1 && button.size.y >= 1, "at least one unit across");
        // The same corner everywhere: its top-left corner within a quarter unit of the design area's.
        Assert.InRange(at.x - button.size.x / 2, -8f, -7.75f);
        Assert.InRange(at.y + button.size.y / 2, 4.25f, 4.5f);
        var binding = Assert.Single(button.bindings);
        Assert.True(binding is { kind: "back_main", operation: "ToMain" } or { kind: "exit", operation: "menu" }, binding.ToString());

        // A press anywhere on it, up to its edges, reaches it and nothing over it.
        var half = button.size * 0.5f - new Vec2(0.05f, 0.05f);
        foreach (var (dx, dy) in new[] { (0, 0), (-1, -1), (1, 1), (-1, 1), (1, -1) })
        {
            var again = Harness.shipped(name);
            again.frames();
            again.click(at + new Vec2(dx * half.x, dy * half.y));
            Assert.Equal("main", again.scene.name);
        }
    }

    /// <summary>
    /// A child who cannot read yet tells the buttons apart by their pictures: every button that leads to the menu
    /// shows the house, and every one that leads on to the next scene an arrow, whatever it says.
    /// </summary>
    [Fact]
    public void every_button_to_the_menu_shows_the_house_and_every_button_on_shows_an_arrow()
    {
        var list = SceneList.load(Path.Combine(Repo.assets, "scenes", "scenes.json"));
        var loader = new SceneLoader(GameKinds.create(), Repo.assets, deployment: DeploymentSettings.offline);
        var faults = new List<string>();
        int menus = 0, nexts = 0;
        for (int i = 0; i < list.names.Count; i++)
            foreach (var node in buttons(loader.inspect(list.names[i], i).root))
            {
                // The start screen's own button opens the menu for the first time: it is the way in, not back.
                if (list.names[i] == "start") continue;
                var button = node.firstAttached<PushButton>()!;
                bool toMenu = button.bindings.Any(b => b is { kind: "back_main", operation: "ToMain" } or { kind: "exit", operation: "menu" });
                bool on = button.bindings.Any(b => b is { kind: "exit", operation: "next_level" });
                if (!toMenu && !on) continue;
                string want = toMenu ? "pictures/house.png" : "pictures/forward.png";
                var pictures = Enumerable.Range(0, node.childCount).Select(k => node.childAt(k).firstAttached<Picture>()?.image);
                if (!pictures.Contains(want)) faults.Add($"{list.names[i]}: {node.path} shows no {want}");
                if (toMenu) menus++; else nexts++;
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(menus > 40 && nexts > 15, $"{menus} buttons to the menu and {nexts} on were found");
    }

    [Fact]
    public void each_letter_tile_shows_the_letter_its_word_begins_with_in_the_same_case()
    {
        var host = Harness.shipped("Letters");
        var pieces = host.node("pieces");
        for (int i = 0; i < pieces.childCount; i++)
        {
            var piece = pieces.childAt(i);
            string letter = host.node($"pieces/{piece.name}/letter").firstAttached<TextLabel>()!.text;
            string word = host.node($"targets/{piece.name}/word").firstAttached<TextLabel>()!.text;
            Assert.Equal(word[..1], letter);
        }
    }

    [Fact]
    public void level1_is_won_by_dragging_each_picture_onto_its_word()
    {
        var host = Harness.shipped("Level1");
        host.frames();
        Assert.False(host.node("winPanel").activeSelf);
        string[] words = ["apple", "banana", "cat", "dog", "fish"];

        // One wrong drop first: the cat onto the apple's card goes home.
        var catHome = host.node("pieces/cat").worldPosition;
        host.drag(host.at("pieces/cat"), host.at("targets/apple/slot"));
        Assert.Equal(catHome, host.node("pieces/cat").worldPosition);

        foreach (var w in words)
        {
            Assert.False(host.node("winPanel").activeSelf);
            host.drag(host.at($"pieces/{w}"), host.at($"targets/{w}/slot") + new Vec2(0.3f, -0.2f));
            Assert.Equal(host.node($"targets/{w}/slot").worldPosition, host.node($"pieces/{w}").worldPosition);
        }
        Assert.True(host.node("winPanel").activeSelf);
        host.frames();   // the panel's confetti starts as it begins, on the next frame, and its cheer after the last word
        host.seconds(Harness.VoiceSeconds);
        Assert.Equal(words.Select(w => $"sounds/{w}.wav").Prepend("sounds/say_drag_each_picture_onto_its_word.wav").Append("sounds/well_done.wav"),
            host.clips());
        Assert.Equal(6, host.burstsPlayed.Count);   // a star burst per piece and the panel's confetti

        host.clickNode("winPanel/next");
        Assert.Equal(host.engine.scenes.indexOf("Level1") + 1, host.engine.currentSceneIndex);

        // Back on the finished level, its panel is up from the first frame, and its menu button leads home.
        host.engine.changeScene("Level1");
        host.seconds(Engine.PressQuietTime + host.step);
        host.clickNode("winPanel/menu");
        Assert.Equal("main", host.scene.name);

        // The speaker and the house stay clear of the celebration: the one says the instruction again, the other leads home.
        host.engine.changeScene("Level1");
        host.seconds(Engine.PressQuietTime + host.step);
        Assert.True(host.node("winPanel").activeSelf);
        int said = host.clips().Count;
        host.clickNode("speaker");
        Assert.Equal(["sounds/say_drag_each_picture_onto_its_word.wav"], host.clips().Skip(said));
        host.clickNode("home");
        Assert.Equal("main", host.scene.name);
    }
}
