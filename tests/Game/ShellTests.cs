/*
 * Plays the shipped scenes in a headless host and checks the countdown splash, the buttons that
 * lead from scene to scene, and the screen that asks for a name. A test starts a scene, advances
 * it by frames or seconds, clicks nodes by path or calls a script directly, then reads the scene
 * name, labels, log or store. Time moves when the host is stepped, so the countdown is measured on
 * the host's clock. The name tests share a settings file between hosts to act out a restart.
 */
namespace Pebblonia.Tests.Game;

public sealed class SplashTests
{
    /// <summary>
    /// Takes the last overlay label, or null when there is none, so a test can tell "no label" from
    /// an empty one.
    /// </summary>
    static string? shown(HeadlessHost host) => host.overlayLabels.Count == 0 ? null : host.overlayLabels[^1].text;

    [Fact]
    public void the_countdown_shows_7_to_1_a_second_each_and_opens_start_at_the_seventh_resumption()
    {
        var host = Harness.shipped("splash");
        var seen = new List<(double time, string? text, string scene)>();
        // Runs half a second past the expected change at 7, so that the samples include the new
        // scene.
        while (host.clock < 7.5)
        {
            // The clock is read before the frame runs, so a sample pairs the time at which a frame
            // began with what that frame left behind. Once the scene has changed the text is
            // stored as null.
            double t = host.clock;
            host.frames();
            seen.Add((t, host.scene.name == "splash" ? shown(host) : null, host.scene.name));
        }
        // "7" from the very first frame until the first resumption one second later, and so on down to "1".
        for (int n = 7; n >= 1; n--)
        {
            // The digit n covers the second from 7 - n to 8 - n: "7" from 0 to 1, "4" from 3 to 4,
            // "1" from 6 to 7.
            double from = 7 - n, to = 8 - n;
            // The margin of a millionth of a second leaves out frames that fall on a boundary,
            // where rounding in the summed clock could put them on either side.
            Assert.All(seen.Where(s => s.time >= from + 1e-6 && s.time < to - 1e-6), s => Assert.Equal(n.ToString(), s.text));
        }
        // The first frame to end in "start" must be the one that began at 7.0, compared to six
        // decimals.
        var change = seen.First(s => s.scene == "start");
        Assert.Equal(7.0, change.time, 6);
    }

    [Fact]
    public void after_the_last_decrement_the_label_reads_0_until_the_new_scene_replaces_it()
    {
        // A scene list without "start": the change is refused, so the splash stays and shows what it holds.
        var setup = GameSetup.create(Repo.assets, new SceneList(["splash"], "splash"), new HeadlessBackend(), new Log(record: true), new KeyValueStore());
        var host = new HeadlessHost(setup);
        host.start();
        // Eight seconds go one second beyond the seventh resumption, so the label is read well
        // after the refused change.
        host.seconds(8);
        Assert.Equal("0", shown(host));
        // Exactly one such line shows that the refused change is not tried again during the
        // remaining second.
        Assert.Single(host.logLines, l => l == "No scene is named 'start'; staying in 'splash'.");
    }

    [Fact]
    public void the_label_box_is_the_100_by_40_pixels_at_the_top_right_corner_in_yellow()
    {
        var setup = Harness.shippedSetup();
        var host = new HeadlessHost(setup, windowWidth: 1080, windowHeight: 1920);
        host.start("splash");
        host.frames();
        var label = Assert.Single(host.overlayLabels);
        // The box starts at x = 980 because the window is 1080 wide and the label 100, so its
        // right edge meets the window's.
        Assert.Equal(new OverlayLabel(new Rect(980, 0, 100, 40), "7", new Rgba(1f, 235f / 255f, 4f / 255f, 1f), 30, TextAnchor.UpperRight), label);
    }

    [Fact]
    public void entering_splash_again_counts_from_7_again_and_ends_in_start()
    {
        var host = Harness.shipped("main");
        host.frames();
        host.clickNode("more/intro");
        Assert.Equal("splash", host.scene.name);
        host.frames();
        Assert.Equal("7", shown(host));
        // The frame already run plus 7.1 seconds passes the seventh resumption, counted from this
        // entry into the splash.
        host.seconds(7.1);
        Assert.Equal("start", host.scene.name);
    }

    [Fact]
    public void leaving_the_splash_early_cancels_the_change_to_start()
    {
        var host = Harness.shipped("splash");
        host.seconds(3);
        host.engine.changeScene("main");
        // Three seconds and six more make nine, past the change due at seven, so a countdown that
        // outlived its scene would have moved the host to "start".
        host.seconds(6);
        Assert.Equal("main", host.scene.name);
    }
}

public sealed class NavigationTests
{
    // scene, button path, where its click leads
    [Theory]
    [InlineData("start", "start", "main")]
    [InlineData("main", "units/level1", "Level1")]
    [InlineData("main", "units/level2", "Level2")]
    [InlineData("main", "units/level3", "Level3")]
    [InlineData("main", "units/first", "Level1")]       // each unit's picture opens it, as its button does
    [InlineData("main", "units/actions", "Level2")]
    [InlineData("main", "units/around", "Level3")]
    [InlineData("main", "listen/listen1", "Listen1")]   // the ear beside each unit: its listening game
    [InlineData("main", "listen/listen2", "Listen2")]
    [InlineData("main", "listen/listen3", "Listen3")]
    [InlineData("main", "more/letters", "slider")]          // slideButoon opens "slider"
    [InlineData("main", "more/pictures", "slidebutton")]    // slider opens "slidebutton"
    [InlineData("main", "more/myName", "name")]
    [InlineData("main", "more/intro", "splash")]
    [InlineData("main", "more/match", "Match1")]
    [InlineData("main", "more/count", "Count")]
    public void each_button_opens_its_scene(string scene, string button, string expected)
    {
        var host = Harness.shipped(scene);
        host.frames();
        // The click goes through the node's position on screen and the press handling, so a row
        // covers the button's wiring in the scene file as well as the script behind it.
        host.clickNode(button);
        Assert.Equal(expected, host.scene.name);
    }

    [Theory]
    [InlineData(nameof(main_change.ToScene1), "Level1")]
    [InlineData(nameof(main_change.ToScene2), "Level2")]
    [InlineData(nameof(main_change.ToScene3), "Level3")]
    [InlineData(nameof(main_change.slider), "slidebutton")]
    [InlineData(nameof(main_change.slideButoon), "slider")]
    [InlineData(nameof(main_change.splash), "splash")]
    public void main_change_opens_the_fixed_scenes_with_the_crossed_pair(string operation, string expected)
    {
        var host = Harness.shipped("main");
        host.frames();
        // The rows name methods with nameof, so a rename is caught when compiling. Passing null as
        // the arguments works because these methods take no parameters.
        typeof(main_change).GetMethod(operation)!.Invoke(host.node("menu").firstAttached<main_change>(), null);
        // A script called directly is given a frame before the scene is read; the tests that use
        // clickNode read it straight after the click.
        host.frames();
        Assert.Equal(expected, host.scene.name);
    }

    [Fact]
    public void next_level_opens_the_next_scene_of_the_list_whatever_its_name()
    {
        var host = Harness.shipped("Colours");
        // The index is taken before the change and compared as position + 1, so scenes may be
        // added or moved as long as "Colours" is not the last in the list.
        int position = host.engine.currentSceneIndex;
        host.frames();
        host.node("winPanel").firstAttached<exit>()!.next_level();
        host.frames();
        Assert.Equal(position + 1, host.engine.currentSceneIndex);
        Assert.Equal(host.engine.scenes.names[position + 1], host.scene.name);
    }

    [Fact]
    public void the_exit_popup_starts_hidden_shows_and_hides_without_looking_at_its_state_and_yes_quits()
    {
        var host = Harness.shipped("main");
        host.frames();
        var popup = host.node("exitPopup");
        Assert.False(popup.activeSelf);                 // stored on in the scene file
        var script = host.node("menu").firstAttached<exit_pop>()!;
        // Hiding a hidden pop-up must leave it hidden; a script that toggled would show it here.
        // The second exitPop below checks the same for showing.
        script.exit_hide();
        Assert.False(popup.activeSelf);
        host.clickNode("more/quit");
        Assert.True(popup.activeSelf);
        script.exitPop();
        Assert.True(popup.activeSelf);
        host.seconds(Engine.PressQuietTime);             // a pop-up that comes holds presses for a moment
        host.clickNode("more/intro");                    // under the pop-up: shielded
        Assert.Equal("main", host.scene.name);
        host.clickNode("exitPopup/no");
        Assert.False(popup.activeSelf);
        // Hiding the pop-up holds presses for a moment too, so without this wait the next click on
        // quit would be lost.
        host.seconds(Engine.PressQuietTime);
        host.clickNode("more/quit");
        host.seconds(Engine.PressQuietTime);
        host.clickNode("exitPopup/yes");
        Assert.True(host.engine.quitRequested);
    }

    [Fact]
    public void back_main_exit_and_exit_close_both_quit()
    {
        var name = Harness.shipped("name");
        name.frames();
        name.node("screen").firstAttached<back_main>()!.exit();
        Assert.True(name.engine.quitRequested);

        // A second host is needed because quitRequested is kept by the engine: the flag set by
        // back_main could otherwise pass for the one that close has to set.
        var level = Harness.shipped("Level1");
        level.frames();
        level.node("winPanel").firstAttached<exit>()!.close();
        Assert.True(level.engine.quitRequested);
    }
}

public sealed class NameTests : IDisposable
{
    /// <summary>
    /// One folder serves a whole test case, so the stores made in it share a settings file, while
    /// other cases start without one.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("pebblonia-name-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Opens a new store on the same file, which stands for starting the program again: what a
    /// later host knows of the name must have gone through settings.json.
    /// </summary>
    KeyValueStore freshStart() => new(Path.Combine(folder, "settings.json"), new Log());

    HeadlessHost nameScreen(KeyValueStore store)
    {
        var host = Harness.shipped("name", store);
        host.frames();
        return host;
    }

    /// <summary>
    /// Typing adds to what the box holds, and the box opens with the saved name, so this saves
    /// exactly the given name when nothing was saved before.
    /// </summary>
    static void typeAndSave(HeadlessHost host, string name)
    {
        host.clickNode("field");
        host.type(name);
        host.clickNode("save");
    }

    [Fact]
    public void the_first_start_is_logged_once_and_the_name_survives_a_restart()
    {
        var first = nameScreen(freshStart());
        Assert.Contains("First Time Opening", first.logLines);
        typeAndSave(first, "Ann");
        Assert.Contains("Your name is  Ann", first.logLines);

        var second = nameScreen(freshStart());
        Assert.Contains("NOT First Time Opening", second.logLines);
        // The log is compared line by line, not by substring, so "NOT First Time Opening" does not
        // count as the shorter line.
        Assert.DoesNotContain("First Time Opening", second.logLines);

        var menu = Harness.shipped("main", freshStart());
        menu.frames();
        Assert.Equal("Ann", menu.node("greeting/name").firstAttached<TextLabel>()!.text);
    }

    [Fact]
    public void the_name_screen_takes_typing_before_its_box_is_tapped()
    {
        var host = nameScreen(freshStart());
        Assert.True(host.node("field").firstAttached<TextField>()!.focused);
        host.type("Ann");
        host.clickNode("save");
        Assert.Contains("Your name is  Ann", host.logLines);
    }

    [Fact]
    public void enter_in_the_name_box_saves_as_save_does_but_not_once_the_box_is_let_go()
    {
        var host = nameScreen(freshStart());
        host.type("Ann");
        host.pressEnter();
        Assert.Contains("Your name is  Ann", host.logLines);
        Assert.True(host.node("kept").activeSelf);

        // Enter with the box let go (a tap beside it) saves nothing.
        host.type("ie");
        // The box has had "ie" typed after "Ann", so an Enter that still saved would log "Annie"
        // and the last name line would differ.
        host.click(new Vec2(0, -3.8f));
        host.pressEnter();
        Assert.Equal("Your name is  Ann", host.logLines.Last(l => l.StartsWith("Your name")));
    }

    [Fact]
    public void the_name_screen_opens_with_the_saved_name_and_a_save_without_typing_keeps_it()
    {
        typeAndSave(nameScreen(freshStart()), "Ann");

        var again = nameScreen(freshStart());
        Assert.Equal("Ann", again.node("field").firstAttached<TextField>()!.currentText);
        again.clickNode("save");
        Assert.Equal("Your name is  Ann", again.logLines.Last(l => l.StartsWith("Your name")));

        // Typing goes on from the saved name, and a fresh start opens with an empty box.
        again.clickNode("field");
        // Three backspaces remove "Ann"; without them the saved name would be "AnnBo".
        again.backspace(3);
        again.type("Bo");
        again.clickNode("save");
        Assert.Equal("Your name is  Bo", again.logLines.Last(l => l.StartsWith("Your name")));
        // A store made without a path does not read the settings file, so the box has no saved
        // name to open with.
        Assert.Equal("", nameScreen(new KeyValueStore()).node("field").firstAttached<TextField>()!.currentText);
    }

    /// <summary>
    /// Covers an empty name, joined emoji, right-to-left text with direction marks, 10,000 letters,
    /// and control characters including a NUL, each of which could be lost or altered on the way
    /// through JSON, log or label.
    /// </summary>
    public static TheoryData<string> Names => new()
    {
        "",
        "Zoë 😀👩‍👩‍👧",
        "\u202Eשלום\u202C and سلام",
        new string('x', 10_000),
        "tab\there\nnew line\u0007\u0000",
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void any_name_is_stored_and_read_back_unchanged(string name)
    {
        var host = nameScreen(freshStart());
        typeAndSave(host, name);
        // The log holds an escaped and shortened line, so the expected text is put through the
        // same Log.escape and limit; a raw comparison would fail for the control characters.
        Assert.Contains(Log.escape("Your name is  " + name, Log.MaxLineChars), host.logLines);   // a long name is cut in the log only
        var menu = Harness.shipped("main", freshStart());
        menu.frames(2);
        Assert.Equal(name, menu.engine.store.readText("name", ""));
        // The greeting shows ShownName.of the name, not the stored text, so store and label are
        // checked against different values.
        Assert.Equal(ShownName.of(name), menu.node("greeting/name").firstAttached<TextLabel>()!.text);
        Assert.DoesNotContain(menu.logLines, l => l.Contains("threw"));
    }

    // typed, what the box shows
    [Theory]
    [InlineData("Zoë 😀", "Zoë ")]
    [InlineData("Łucja", "Łucja")]
    [InlineData("שלום Ann", " Ann")]
    [InlineData("😀👩‍👩‍👧", "")]
    public void the_name_box_leaves_out_letters_its_font_cannot_draw_and_the_name_keeps_them(string typed, string shown)
    {
        var host = nameScreen(freshStart());
        var box = host.node("field").firstAttached<TextField>()!;
        host.type(typed);
        host.frames();
        // currentText keeps all that was typed while shownText leaves letters out: "Zoë 😀" is kept
        // whole and shown as "Zoë " with its trailing space. The save below must store the kept
        // one.
        Assert.Equal(typed, box.currentText);
        Assert.Equal(shown, box.shownText);
        host.clickNode("save");
        Assert.Equal(typed, host.engine.store.readText("name", ""));

        // What the box shows follows the typing, a letter rubbed out too.
        host.clickNode("field");
        host.type("é");
        host.frames();
        // A drawable letter after the hidden ones still appears, so "Zoë 😀é" shows as "Zoë é". One
        // backspace then takes away that é and the shown text returns to what it was.
        Assert.Equal(shown + "é", box.shownText);
        host.backspace(1);
        host.frames();
        Assert.Equal(shown, box.shownText);
    }

    [Fact]
    public void the_label_shows_an_empty_name_before_any_was_saved()
    {
        var menu = Harness.shipped("main", freshStart());
        menu.frames();
        // With nothing saved the label must be empty, not left with whatever text the scene file
        // gives it.
        Assert.Equal("", menu.node("greeting/name").firstAttached<TextLabel>()!.text);
    }
}
