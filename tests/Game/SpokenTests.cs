/*
 * Opens the shipped scenes in a headless host and checks which sound clips start, in what order,
 * and which are cut off. A test steps frames or seconds, clicks nodes, then compares the host's
 * logs (clips, soundsPlayed, soundsStopped) with the emitters in the scene or with clip paths
 * written out. The scene list supplies the theory cases, so a newly listed scene can join several
 * tests without a change here. The logs run on for the life of a host, so tests that care about
 * one click note the count first and skip that many entries.
 */
namespace Pebblonia.Tests.Game;

/// <summary>What the game says aloud: each screen's instruction, the words a tap says, one voice at a time, and the sound switch.</summary>
[Collection(PlacedFlagsCollection.name)]
public sealed class SpokenTests : IDisposable
{
    /// <summary>
    /// Static because xUnit reads the theory data below without an instance of the class.
    /// </summary>
    static readonly SceneList list = SceneList.load(Path.Combine(Repo.assets, "scenes", "scenes.json"));
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder and no saved
    /// sound setting passes from one to another.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("pebblonia-sound-").FullName;

    /// <summary>
    /// Runs before each test case. Placed pieces outlive a scene change, so without this a level
    /// finished by one test could open already won in the next.
    /// </summary>
    public SpokenTests() => PlacedFlagsCollection.clearAll();

    /// <summary>
    /// Recursive because the mute test leaves a settings file inside, and deleting a folder that is
    /// not empty would throw.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Every screen a child plays in, and the start screen and the menu, which greet instead.</summary>
    public static TheoryData<string> SpeakingScenes => new(list.names.Where(n => n is not "splash"));

    /// <summary>
    /// Pins the order frame by frame: silence from the speaker after the first frame, its
    /// instruction after the second, no repeat over thirty more, then one repeat for a click.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpeakingScenes))]
    public void each_screen_says_its_instruction_once_its_first_frame_is_up_and_again_on_the_speaker(string scene)
    {
        var host = Harness.shipped(scene);
        var speaker = host.node("speaker").firstAttached<SoundEmitter>()!;
        Assert.True(speaker.voice);
        Assert.StartsWith("sounds/say_", speaker.clip);
        Assert.True(File.Exists(Path.Combine(Repo.assets, speaker.clip)), speaker.clip);

        host.frames();
        Assert.DoesNotContain(speaker.clip, host.clips());   // the first frame goes on screen before anything is said
        // A card's word said as its first frame begins speaks first; the instruction waits for it.
        bool cardFirst = host.soundsPlayed.Any(s => host.node(s.node).allAttached<SoundEmitter>().Any(e => e.voice && e.clip == s.clip));
        host.frames();
        // On slidebutton, sounds/a_apple.wav is already in the log here, so the instruction may
        // come only once that word has ended. Where no voice has spoken, the second frame alone
        // must bring it.
        if (cardFirst) host.seconds(Harness.VoiceSeconds);
        // This overload counts only the entries equal to the speaker's clip, so a card's word in
        // the same log does not fail it.
        Assert.Single(host.clips(), speaker.clip);
        host.frames(30);
        Assert.Single(host.clips(), speaker.clip);   // said once, not every frame

        host.seconds(Engine.PressQuietTime);
        host.clickNode("speaker");
        // One from the opening and one from the click.
        Assert.Equal(2, host.clips().Count(c => c == speaker.clip));
    }

    /// <summary>
    /// Measures from the ink of the title as drawn, not from its node, so a longer title or another
    /// font size moves the place where the speaker has to be.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpeakingScenes))]
    public void the_speaker_sits_just_right_of_the_title_inside_the_screen(string scene)
    {
        var host = Harness.shipped(scene);
        host.frames();
        // Some screens have no title node and put a question in its place; the speaker is then
        // measured against that.
        var title = host.scene.nodeAt("title") ?? host.node("question");
        var items = host.drawn.ToList();
        // The first drawn item of the title that yields a text gives the ink. If the title is not
        // drawn, First throws and the test fails.
        var ink = items.Select((d, i) => d.part.node == title ? Text.DrawnText.of(d, i, scene) : null).First(t => t is not null)!.ink;
        var speaker = host.node("speaker");
        var button = speaker.firstAttached<PushButton>()!;
        // A node's position is the middle of its button. One unit wide at x = 7.4, it spans 6.9 to
        // 7.9: inside the right edge at 8, and 0.3 clear of ink that ends at 6.6.
        float left = speaker.worldPosition.x - button.size.x / 2, right = speaker.worldPosition.x + button.size.x / 2;
        Assert.InRange(left - ink.right, 0.1f, 0.6f);
        Assert.True(right <= 8f, $"{scene}: the speaker reaches {right}");
        Assert.InRange(speaker.worldPosition.y - title.worldPosition.y, -0.01f, 0.01f);
    }

    /// <summary>What a grown-up reads is what the child hears: an activity's title is the sentence its speaker says.</summary>
    [Theory]
    [MemberData(nameof(SpeakingScenes))]
    public void each_activity_prints_as_its_title_the_sentence_it_says(string scene)
    {
        var host = Harness.shipped(scene);
        // A scene without a title label, such as one that asks a question instead, also returns
        // here and passes unchecked.
        if (host.scene.nodeAt("title")?.firstAttached<TextLabel>() is not { } title || scene is "main" or "start") return;   // the menu and the start screen greet
        // Turns the sentence into a file name: lower case, everything but letters and digits to
        // spaces, empty parts dropped. "Drag each picture onto its word!" becomes
        // say_drag_each_picture_onto_its_word; an apostrophe splits a word in two.
        var words = new string(title.text.ToLowerInvariant().Select(c => char.IsLetterOrDigit(c) ? c : ' ').ToArray())
            .Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"sounds/say_{string.Join('_', words)}.wav", host.node("speaker").firstAttached<SoundEmitter>()!.clip);
    }

    /// <summary>
    /// Level3 is left out because its targets are homes that say a whole sentence, which has its
    /// own test below.
    /// </summary>
    public static TheoryData<string> CardLevels => new(LevelScenes().Where(s => s != "Level3"));

    /// <summary>
    /// Depends on the order of the scene list: everything from Level1 to the end counts as a level,
    /// so a level listed before Level1 would not be tested.
    /// </summary>
    static IEnumerable<string> LevelScenes() =>
        list.names.SkipWhile(n => n != "Level1");

    /// <summary>
    /// Pairs cards and pieces by name: each child of targets needs a piece of the same name under
    /// pieces, and a new card without one fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(CardLevels))]
    public void a_tap_on_a_target_card_says_its_word(string scene)
    {
        var host = Harness.shipped(scene);
        host.frames(2);
        host.seconds(Engine.PressQuietTime);
        var targets = host.node("targets");
        for (int i = 0; i < targets.childCount; i++)
        {
            var card = targets.childAt(i);
            var word = card.firstAttached<SoundEmitter>()!;
            Assert.True(word.voice);
            // the piece of the same word says the same word when it snaps
            Assert.Contains(word.clip, host.node($"pieces/{card.name}").allAttached<SoundEmitter>().Select(e => e.clip));
            // Skipping the earlier entries leaves what this click started, which must be exactly
            // one clip. No time is waited between cards, so each word has to start at once even if
            // the last is still being said.
            int before = host.clips().Count;
            host.click((Vec2)card.worldPosition);
            Assert.Equal([word.clip], host.clips().Skip(before));
        }
    }

    /// <summary>
    /// The emitter sits on the home and the sentence is a node below it, so the taps on the text
    /// show that the home answers for its sentence too.
    /// </summary>
    [Fact]
    public void a_tap_on_a_home_or_anywhere_on_its_sentence_says_the_sentence()
    {
        var host = Harness.shipped("Level3");
        host.frames(2);
        host.seconds(Engine.PressQuietTime);
        // Drawn once, before any tap; the ink corners below are worked out from this list.
        var items = host.drawn.ToList();
        foreach (var (home, clip) in new[] { ("hole", "sounds/the_rabbit_lives_in_a_hole.wav"), ("tree", "sounds/the_koala_lives_in_a_tree.wav") })
        {
            var node = host.node($"targets/{home}");
            Assert.True(node.firstAttached<SoundEmitter>()!.voice);
            Assert.True(File.Exists(Path.Combine(Repo.assets, clip)), clip);
            var sentence = host.node($"targets/{home}/sentence");
            var ink = items.Select((d, i) => d.part.node == sentence ? Text.DrawnText.of(d, i, "Level3") : null).First(t => t is not null)!.ink;
            // the picture's middle and the sentence's four corners
            Vec2[] taps = [(Vec2)node.worldPosition, new(ink.left, ink.bottom), new(ink.right, ink.bottom), new(ink.left, ink.top), new(ink.right, ink.top)];
            // The corners are the exact bounds of the ink with no inset, so an area that takes
            // taps but is slightly smaller than the sentence fails.
            foreach (var at in taps)
            {
                int before = host.clips().Count;
                host.click(at);
                Assert.Equal([clip], host.clips().Skip(before));
                host.seconds(3);   // the sentence said to its end, so the next tap is not a repeat cut short
            }
        }
    }

    [Fact]
    public void letter_and_picture_cards_say_their_letter_and_word_when_tapped()
    {
        var host = Harness.shipped("slider");
        host.frames(2);
        host.seconds(Engine.PressQuietTime);
        int before = host.clips().Count;
        host.clickNode("bank/a");
        Assert.Equal(["sounds/letter_a.wav"], host.clips().Skip(before));

        host = Harness.shipped("slidebutton");
        host.frames(2);
        host.seconds(Engine.PressQuietTime);
        // The new host has its own log, and slidebutton has already said a_apple while opening.
        // Without a fresh count that first word would be compared along with the tapped one.
        before = host.clips().Count;
        host.clickNode("book/alphabet/cards/a");
        Assert.Equal(["sounds/a_apple.wav"], host.clips().Skip(before));
    }

    /// <summary>The shipped effects that hold no voice; "yay" and "well_done" say their word over a chime.</summary>
    static readonly string[] Wordless = ["sounds/swoosh.wav", "sounds/clap.wav"];

    // scene, the carousel's node, an arrow
    [Theory]
    [InlineData("slider", "bank", "arrows/next")]
    [InlineData("slider", "bank", "arrows/prev")]
    [InlineData("slidebutton", "book/alphabet/cards", "book/alphabet/next")]
    [InlineData("slidebutton", "book/alphabet/cards", "book/alphabet/prev")]
    public void an_arrow_brings_a_card_that_says_its_word_with_no_other_voice_over_it(string scene, string bank, string arrow)
    {
        var host = Harness.shipped(scene);
        host.frames(2);
        host.seconds(Engine.PressQuietTime);
        int before = host.clips().Count;
        host.click(host.at(arrow));
        host.frames(2);
        var cards = host.node(bank);
        // Single also demands that exactly one card is showing after the arrow, so a carousel that
        // leaves the old card up fails here.
        var shown = Enumerable.Range(0, cards.childCount).Select(cards.childAt).Single(c => c.activeSelf);
        var word = shown.firstAttached<SoundEmitter>()!.clip;
        // Effects such as the swoosh may sound along with the word and are filtered out; a second
        // voice, or the word said twice, makes the lists differ.
        Assert.Equal([word], host.clips().Skip(before).Where(c => !Wordless.Contains(c)));
    }

    /// <summary>Every celebration a child can reach, by scene and path.</summary>
    public static TheoryData<string, string> Celebrations()
    {
        // Loads each scene to find its panels by node name. Path goes with scene because a scene
        // may hold several panels and the same path recurs in others; a celebration under another
        // name would not be tested.
        var data = new TheoryData<string, string>();
        foreach (var scene in list.names)
        {
            var host = Harness.shipped(scene);
            foreach (var node in SceneNodes.below(host.scene.root))
                if (node.name is "winPanel" or "winDisplay") data.Add(scene, node.path);
        }
        return data;
    }

    /// <summary>What a ribbon prints, it says: the fanfare, then its own words.</summary>
    [Theory]
    [MemberData(nameof(Celebrations))]
    public void a_celebration_says_the_cheer_it_prints(string scene, string path)
    {
        var host = Harness.shipped(scene);
        var printed = host.node(path + "/message").firstAttached<TextLabel>()!.text;
        // Same conversion as for titles, but without the say_ prefix: "Well done!" gives
        // sounds/well_done.wav. No frame is run, so this compares the scene's data and plays
        // nothing.
        var words = new string(printed.ToLowerInvariant().Select(c => char.IsLetterOrDigit(c) ? c : ' ').ToArray())
            .Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var cheer = host.node(path).firstAttached<SoundEmitter>()!;
        Assert.Equal($"sounds/{string.Join('_', words)}.wav", cheer.clip);
        Assert.True(File.Exists(Path.Combine(Repo.assets, cheer.clip)), cheer.clip);
    }

    /// <summary>
    /// Opens the question, closes it with no and opens it again, so a question that spoke only the
    /// first time it was shown would be caught by the count of two.
    /// </summary>
    [Fact]
    public void the_quit_question_says_itself_as_it_shows_and_each_time_again()
    {
        var host = Harness.shipped("main");
        host.frames(2);
        host.seconds(Engine.PressQuietTime);
        const string question = "sounds/say_do_you_want_to_stop_playing.wav";
        Assert.DoesNotContain(question, host.clips());
        Assert.Equal("Do you want to stop playing?", host.node("exitPopup/question").firstAttached<TextLabel>()!.text);
        host.clickNode("more/quit");
        // No frame is stepped after the click: the question must be the latest clip as soon as the
        // popup opens.
        Assert.Equal(question, host.clips()[^1]);
        host.seconds(Engine.PressQuietTime);
        host.clickNode("exitPopup/no");
        host.seconds(Engine.PressQuietTime);
        host.clickNode("more/quit");
        Assert.Equal(2, host.clips().Count(c => c == question));
    }

    /// <summary>
    /// Read from the shipped file, so the timing checks follow a voice that is recorded again at
    /// another length.
    /// </summary>
    static double lengthOf(string clip) => WaveLength.seconds(Path.Combine(Repo.assets, clip));

    /// <summary>The voices the game played, each with its start in seconds, in order.</summary>
    static List<(double at, string clip)> voices(HeadlessHost host) =>
        host.soundsPlayed.Where(s => host.scene.nodeAt(s.node)?.allAttached<SoundEmitter>().Any(e => e.voice && e.clip == s.clip) == true)
            .Select(s => (s.frame / 60.0, s.clip)).ToList();

    /// <summary>Each voice starts once the one before it is over, and none was cut off.</summary>
    static void oneAtATime(HeadlessHost host, int expected)
    {
        // The count comes first, since a missing voice would leave the loop with nothing to
        // compare.
        var said = voices(host);
        Assert.Equal(expected, said.Count);
        // One frame of slack allows for rounding to whole frames: after a voice that starts at 0 s
        // and lasts 1.2 s, the next may start from about 1.183 s.
        for (int i = 1; i < said.Count; i++)
            Assert.True(said[i].at >= said[i - 1].at + lengthOf(said[i - 1].clip) - 1 / 60.0,
                $"{said[i].clip} began at {said[i].at:0.00} s, while {said[i - 1].clip} spoke until {said[i - 1].at + lengthOf(said[i - 1].clip):0.00} s");
        Assert.Empty(host.soundsStopped);
    }

    [Fact]
    public void on_the_cards_the_first_cards_word_is_said_whole_and_the_instruction_after_it()
    {
        var host = Harness.shipped("slidebutton");
        // Time for two voices in a row, as the second starts only when the first has ended.
        host.seconds(Harness.VoiceSeconds * 2);
        oneAtATime(host, 2);
        Assert.Equal(["sounds/a_apple.wav", "sounds/say_tap_a_picture_to_hear_its_word.wav"], voices(host).Select(v => v.clip));
    }

    [Fact]
    public void the_childs_tap_is_said_at_once_and_what_the_game_still_meant_to_say_is_dropped()
    {
        var host = Harness.shipped("slidebutton");
        host.frames(2);
        host.seconds(Engine.PressQuietTime);
        // The card's word speaks, the instruction waits for it; the child taps the card again.
        Assert.Equal(["sounds/a_apple.wav"], host.clips());
        host.clickNode("book/alphabet/cards/a");
        Assert.Equal(["sounds/a_apple.wav", "sounds/a_apple.wav"], host.clips());
        // Long enough for the repeated word to end and a waiting instruction to follow. The
        // unchanged list shows that the tap discarded the instruction and did not just delay it.
        host.seconds(Harness.VoiceSeconds);
        Assert.Equal(["sounds/a_apple.wav", "sounds/a_apple.wav"], host.clips());
    }

    [Fact]
    public void a_finished_level_opened_again_cheers_and_says_its_instruction_one_voice_after_the_other()
    {
        var host = Harness.shipped("Farm");
        host.frames();
        // The pieces are listed before the first drag, because the query is lazy and would
        // otherwise walk the scene while the drags change it.
        foreach (var (node, piece) in ShippedPieces.under(host.scene.root).ToList())
            host.drag((Vec2)node.worldPosition, (Vec2)piece.boundTarget!.worldPosition);
        host.seconds(Harness.VoiceSeconds);
        host.engine.changeScene("main");
        host.frames(2);
        Assert.All(ShippedPieces.under(host.scene.root), p => Assert.True(((IDragPiece)p.piece).placed));
        // Both logs still hold the first visit and the menu, so their lengths are kept to look
        // only at what the second opening adds.
        int before = host.soundsPlayed.Count, stopped = host.soundsStopped.Count;
        host.engine.changeScene("Farm");
        host.frames(3);
        Assert.True(host.node("winPanel/message").activeSelf);
        host.seconds(Harness.VoiceSeconds * 2);
        // Built from the raw log and not with voices, which would also return matching sounds of
        // the first visit. Effects are not filtered, so the list below must hold the two voices
        // and nothing else.
        var said = host.soundsPlayed.Skip(before).Select(s => (s.frame / 60.0, s.clip)).ToList();
        Assert.Equal(["sounds/well_done.wav", "sounds/say_drag_each_animal_onto_its_shadow.wav"], said.Select(s => s.clip));
        Assert.True(said[1].Item1 >= said[0].Item1 + lengthOf(said[0].clip) - 1 / 60.0, "the instruction began over the cheer");
        // Only the menu's greeting, still speaking as the level opened, was cut off.
        Assert.DoesNotContain(host.soundsStopped.Skip(stopped), s => said.Any(v => v.clip == s.clip));
    }

    [Fact]
    public void a_new_voice_cuts_off_the_one_still_speaking_but_effects_cut_nothing()
    {
        var host = Harness.shipped("Farm");
        host.frames(2);
        host.seconds(Engine.PressQuietTime);
        var instruction = host.node("speaker").firstAttached<SoundEmitter>()!;
        // The instruction has to outlast the quiet time just waited; it must still be speaking for
        // the next click to cut it off.
        Assert.Empty(host.soundsStopped);

        host.clickNode("targets/cow");
        Assert.Equal([("speaker", instruction.clip)], host.soundsStopped.Select(s => (s.node, s.clip)));
        host.clickNode("targets/pig");
        Assert.Equal(("targets/cow", "sounds/cow.wav"), (host.soundsStopped[^1].node, host.soundsStopped[^1].clip));

        // A piece's swoosh on press is an effect: the pig's word goes on under it.
        int stopped = host.soundsStopped.Count;
        // Pressed without letting go, so only the sound of picking up is tested and no drop can
        // add its own.
        host.press(host.at("pieces/horse"));
        Assert.Equal("sounds/swoosh.wav", host.clips()[^1]);
        Assert.Equal(stopped, host.soundsStopped.Count);
        host.release();
    }

    [Fact]
    public void the_menu_sound_button_and_ctrl_m_mute_everything_and_the_choice_is_kept()
    {
        string file = Path.Combine(folder, "settings.json");
        // A second store on the same file, given to a new host, plays the part of the next run of
        // the game.
        var host = Harness.shipped("main", new KeyValueStore(file, new Log()));
        host.frames(2);
        host.seconds(Engine.PressQuietTime);
        Assert.True(host.node("sound/on").activeSelf);
        Assert.False(host.node("sound/off").activeSelf);

        host.clickNode("sound");
        Assert.True(host.engine.muted);
        Assert.Equal([false, true], new[] { host.node("sound/on").activeSelf, host.node("sound/off").activeSelf });
        int played = host.clips().Count;
        // While muted, a click on the speaker must not even enter the log of played clips.
        host.clickNode("speaker");
        Assert.Equal(played, host.clips().Count);

        // The next run starts muted, and says nothing as its screens open.
        host = Harness.shipped("Level1", new KeyValueStore(file, new Log()));
        Assert.True(host.engine.muted);
        host.frames(3);
        Assert.Empty(host.clips());

        // Ctrl+M anywhere turns sound back on, and that is kept too.
        host.pressCtrlM();
        Assert.False(host.engine.muted);
        host.seconds(Engine.PressQuietTime);
        host.clickNode("speaker");
        Assert.Equal(["sounds/say_drag_each_picture_onto_its_word.wav"], host.clips());
        // The fallback is 1, the opposite of what is expected, so a choice that was never written
        // to the file fails too.
        Assert.Equal(0, new KeyValueStore(file, new Log()).readInt(Engine.MutedKey, 1));

        // On the menu, Ctrl+M shows on the button as well.
        host = Harness.shipped("main", new KeyValueStore(file, new Log()));
        // The file now says sound is on, so this Ctrl+M mutes and the off picture must show.
        host.frames();
        host.pressCtrlM();
        Assert.True(host.node("sound/off").activeSelf);
    }

    [Fact]
    public void muting_stops_whatever_is_still_playing_and_unmuting_plays_nothing_by_itself()
    {
        var host = Harness.shipped("Level1");
        host.frames(2);
        host.pressCtrlM();
        // The log holds frame numbers: one stop of all sounds, in the very frame of the key press.
        Assert.Equal([host.engine.frameCount], host.allSoundsStopped);
        int played = host.clips().Count;
        host.pressCtrlM();
        // Five frames give a cut instruction the chance to start again; the count must stay the
        // same, and unmuting must not log a second stop.
        host.frames(5);
        Assert.Equal(played, host.clips().Count);
        Assert.Single(host.allSoundsStopped);
    }
}
