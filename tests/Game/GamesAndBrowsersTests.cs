/*
 * Plays matching, counting, carousel, paging and hint scenes through a headless host and checks
 * what a child would see and hear. A test loads a scene, runs frames so that its scripts start,
 * sends presses, drags or clicks, then reads back nodes, tallies, sound clips and bursts. The
 * earlier classes use fixture scenes with known positions and values; the last two use the shipped
 * scenes. xUnit builds a new instance of the class for each test, so a host kept in a field starts
 * fresh each time.
 */
namespace Pebblonia.Tests.Game;

/// <summary>
/// The expected numbers come from the fixture: the circle rests at (-4, -2, 1) and its outline
/// stands at (2, 1, 3). Moving either in the scene means changing them here too.
/// </summary>
public sealed class MatchTests
{
    /// <summary>
    /// The second scene, with no answers in it, is entered only by the test that changes scene.
    /// </summary>
    readonly HeadlessHost host = Harness.fixture("match", "match_empty");

    public MatchTests() => host.frames();

    /// <summary>
    /// Looked up at each use, so it reads the scene the host is in at that moment.
    /// </summary>
    MATCH1 circle => host.node("shapes/circle").firstAttached<MATCH1>()!;
    winner1 tally => host.node("winner").firstAttached<winner1>()!;

    /// <summary>
    /// The bound is inclusive and taken on each axis by itself. An offset of (0.5, 0.5) is about
    /// 0.71 away in a straight line and still places the shape, while (0.6, 0) is nearer and does
    /// not, because x alone is past the half unit.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(-0.5f, 0.5f, true)]
    [InlineData(0.5f, 0.6f, false)]
    [InlineData(0.6f, 0f, false)]
    public void a_shape_is_placed_only_within_half_a_unit_of_its_outline_on_each_axis(float dx, float dy, bool placed)
    {
        // Grabbing the shape at its centre leaves no grab offset, so it is dropped exactly dx, dy
        // from the outline: the first case lets go at (2.5, 1.5).
        host.drag(host.at("shapes/circle"), host.at("outlines/circle") + new Vec2(dx, dy));
        var at = host.node("shapes/circle").worldPosition;
        Assert.Equal(placed ? new Vec3(2, 1, 3) : new Vec3(-4, -2, 1), at);   // placing takes the outline's z; home restores its own
        Assert.Equal(placed, circle.finish);
        // The point, the cheer and the burst come together with a placing, once each; a drop that
        // falls short gives none of them.
        Assert.Equal(placed ? 1 : 0, tally.currentPoints);
        Assert.Equal(placed ? ["sounds/yay.wav"] : [], host.clips());
        Assert.Equal(placed ? 1 : 0, host.burstsPlayed.Count);
    }

    [Fact]
    public void a_held_shape_keeps_its_grab_offset_and_its_z()
    {
        // The press is 0.25 right of and above the circle's centre at (-4, -2). With the pointer
        // moved to (0, 0) the centre must therefore be at (-0.25, -0.25), not jump under the
        // finger, and z stays at 1.
        host.press(new Vec2(-3.75f, -1.75f));
        host.dragTo(new Vec2(0, 0));
        Assert.Equal(new Vec3(-0.25f, -0.25f, 1), host.node("shapes/circle").localPosition);
        host.release();
    }

    [Fact]
    public void a_held_shape_is_drawn_on_top_and_one_dropped_short_is_home_at_once_while_its_drawing_glides_there()
    {
        var shape = host.node("shapes/circle");
        host.press(host.at("shapes/circle"));
        host.dragTo(new Vec2(0, 0));
        // The scene names the held shape as lifted, and the release must clear it even though the
        // drop missed.
        Assert.Equal(shape, host.scene.lifted);
        host.release();
        Assert.Null(host.scene.lifted);
        // The node's own position is home in the same step as the release; only the drawing is
        // still under way. Code that reads positions sees the shape at rest while gliding is true.
        Assert.Equal(new Vec3(-4, -2, 1), shape.localPosition);
        Assert.True(shape.gliding);
        host.seconds(SceneNode.GlideSeconds);
        Assert.False(shape.gliding);
    }

    [Fact]
    public void a_press_not_seen_as_pointer_button_0_going_down_leaves_the_shape_still()
    {
        circle.onPress();          // between frames: no button went down in this frame
        Assert.False(circle.moving);
        // Had the press counted, these moves would carry the circle to the middle. Three frames
        // give a wrongly started drag time to show.
        host.pointerMove(new Vec2(0, 0));
        host.frames(3);
        Assert.Equal(new Vec3(-4, -2, 1), host.node("shapes/circle").localPosition);
        circle.onRelease();        // the drop test runs on the shape where it lies: far from its outline, home
        Assert.False(circle.finish);
    }

    [Fact]
    public void tapping_a_placed_shape_scores_again_so_the_display_can_show_early()
    {
        host.drag(host.at("shapes/circle"), host.at("outlines/circle"));
        Assert.False(host.node("winner/winDisplay").activeSelf);
        // A tap is a press and a release in place: the drop test runs again on a shape already on
        // its outline, and passes. The tally goes from 1 to 2, which is all this two-shape scene
        // asks for.
        host.click(host.at("shapes/circle"));
        host.frames();
        Assert.Equal(2, tally.currentPoints);
        Assert.True(host.node("winner/winDisplay").activeSelf);    // two points, though the star is still home
        // One burst for the drop and one for the tap, so the repeat is a full placing and not only
        // a second point.
        Assert.Equal(2, host.burstsPlayed.Count);
    }

    [Fact]
    public void every_outline_filled_shows_the_win_display()
    {
        host.drag(host.at("shapes/circle"), host.at("outlines/circle"));
        host.frames();
        // One point of two must not be enough; without this check a display that was on from the
        // start would pass.
        Assert.False(host.node("winner/winDisplay").activeSelf);
        host.drag(host.at("shapes/star"), host.at("outlines/star"));
        Assert.True(host.node("winner/winDisplay").activeSelf);
        // The target equals the number of shapes in this scene, the circle and the star.
        Assert.Equal(2, tally.pointsToWin);
    }

    [Fact]
    public void a_tally_with_no_answers_wins_on_its_first_frame()
    {
        // No input follows the change of scene: the display has to come on from the frame alone.
        host.engine.changeScene("match_empty");
        host.frames();
        Assert.True(host.node("winner/winDisplay").activeSelf);
    }
}

public sealed class ScoreTests
{
    /// <summary>
    /// The label starts at the 3 set in the scene. Two direct calls with no frame between them must
    /// both count, giving 5, and a tap through the button then gives 6.
    /// </summary>
    [Fact]
    public void the_count_starts_at_the_scene_value_and_two_clicks_in_one_frame_add_two()
    {
        var host = Harness.fixture("score");
        host.frames();
        var label = host.node("count").firstAttached<TextLabel>()!;
        Assert.Equal("3", label.text);
        var score = host.node("count").firstAttached<_score>()!;
        // Called on the script because host.clickNode may not keep both clicks inside one frame.
        score.plus();
        score.plus();
        host.frames();
        Assert.Equal("5", label.text);
        host.clickNode("tap");
        host.frames();
        Assert.Equal("6", label.text);
    }
}

/// <summary>
/// The fixture's bank holds five cards, c0 to c4, and its arrows differ in the size of their step.
/// </summary>
public sealed class CarouselTests
{
    readonly HeadlessHost host = Harness.fixture("carousel");

    public CarouselTests() => host.frames();

    bank_huruf bank => host.node("bank").firstAttached<bank_huruf>()!;

    /// <summary>
    /// Names of the active direct children, in child order. Comparing the whole array with one name
    /// also fails when two cards show at once or none does.
    /// </summary>
    string[] shown(string carousel) =>
        Enumerable.Range(0, host.node(carousel).childCount).Where(i => host.node(carousel).childAt(i).activeSelf).Select(i => host.node(carousel).childAt(i).name).ToArray();

    // from card, arrow, shown after
    [Theory]
    [InlineData(4, "next", "c0")]     // +1 from the last
    [InlineData(0, "back", "c4")]     // -1 from the first
    [InlineData(3, "jump", "c0")]     // +2 from n-2 lands on the first, not the second
    [InlineData(1, "leap", "c4")]     // -3 from 1 lands on the last
    [InlineData(2, "stay", "c2")]     // 0 shows the same card again
    [InlineData(1, "next", "c2")]
    public void a_step_wraps_to_the_other_end_whatever_its_size(int from, string arrow, string expected)
    {
        // Setting the index does not by itself switch the cards, so setActive is called to show
        // the starting card before the arrow steps from it.
        bank.urutan = from;
        bank.setActive();
        host.click(host.at($"arrows/{arrow}"));
        // A step past an end lands on the opposite end card and does not carry the remainder over.
        // From 1, a step of -3 reaches -2, where a remainder over five cards would give c3; the
        // carousel shows c4.
        Assert.Equal([expected], shown("bank"));
    }

    [Fact]
    public void the_first_card_shows_at_begin_and_a_single_card_always_shows()
    {
        Assert.Equal(["c0"], shown("bank"));
        // With one card a step past the end comes back to the same card, so it must not vanish.
        host.click(host.at("arrows/single"));
        Assert.Equal(["only"], shown("one"));
    }

    [Fact]
    public void an_arrow_squashes_while_held_and_steps_once_even_when_the_finger_slides_off()
    {
        host.press(host.at("arrows/back"));
        // While held, x is multiplied by 1.2 and y divided by it: the arrow's (0.5, 2) becomes
        // (0.6, 1.667).
        Assert.Equal(new Vec3(0.6f, 2f / 1.2f, 0f), host.node("arrows/back").localScale);
        Assert.Equal(["sounds/clap.wav"], host.clips());
        // Half a minute's worth of repeats is not needed: thirty held frames are enough to show a
        // step taken per frame, which would leave a card other than c4.
        host.frames(30);
        // The pointer leaves the arrow before the release. The release must still restore the
        // shape and take the one step, from c0 back round to c4.
        host.dragTo(new Vec2(0, -4));
        host.release();
        Assert.Equal(new Vec3(0.5f, 2f, 0f), host.node("arrows/back").localScale);
        Assert.Equal(["c4"], shown("bank"));
    }

    [Fact]
    public void an_arrows_z_scale_is_lost_at_its_first_press()
    {
        // After the click x and y are back at 1 but z stays 0. The value matters to anyone
        // comparing whole scales: an arrow pressed once no longer equals its scale in the scene
        // file.
        host.click(host.at("arrows/next"));
        Assert.Equal(new Vec3(1, 1, 0), host.node("arrows/next").localScale);
    }
}

/// <summary>
/// Two scripts are covered: nxt_pre_button, which greys its buttons out at the ends, and
/// nxt_pre_selector, which lets its index run past them. No constructor runs a frame here, so a
/// test can look at the state before the first one.
/// </summary>
public sealed class PagedSelectorTests
{
    readonly HeadlessHost host = Harness.fixture("pages");

    string[] shown(string book) =>
        Enumerable.Range(0, host.node(book).childCount).Where(i => host.node(book).childAt(i).activeSelf).Select(i => host.node(book).childAt(i).name).ToArray();

    (bool prev, bool next) interactable(string prev, string next) =>
        (host.node(prev).firstAttached<PushButton>()!.isInteractable, host.node(next).firstAttached<PushButton>()!.isInteractable);

    [Fact]
    public void three_pages_enable_each_button_only_where_a_page_lies_that_way()
    {
        // onCreate has run with the scene, before its first frame.
        Assert.Equal(["p0"], shown("book"));
        // On the first page only next is open, in the middle both are, on the last only prev.
        Assert.Equal((false, true), interactable("prev", "next"));
        host.frames();
        host.clickNode("next");
        Assert.Equal(["p1"], shown("book"));
        Assert.Equal((true, true), interactable("prev", "next"));
        host.clickNode("next");
        Assert.Equal(["p2"], shown("book"));
        Assert.Equal((true, false), interactable("prev", "next"));
        host.clickNode("next");                         // greyed out: the click is ignored
        Assert.Equal(["p2"], shown("book"));
        // The index is checked besides the page shown: had the ignored click moved it to 3, a
        // later step back would appear to do nothing.
        Assert.Equal(2, host.node("book").firstAttached<nxt_pre_button>()!.currentCar);
    }

    [Fact]
    public void a_single_page_disables_both_buttons()
    {
        Assert.Equal(["only"], shown("leaflet"));
        // The only page is first and last at once, so neither direction is open. This holds before
        // any frame has run.
        Assert.Equal((false, false), interactable("prev1", "next1"));
    }

    [Fact]
    public void an_index_outside_the_pages_shows_none_and_later_steps_count_on_from_it()
    {
        host.frames();
        var shelf = host.node("shelf").firstAttached<nxt_pre_selector>()!;
        // The index is not held at the last page: three steps from 0 reach 3, where there is no
        // page to show.
        for (int i = 0; i < 3; i++) host.clickNode("shelfNext");
        Assert.Empty(shown("shelf"));
        Assert.Equal(3, shelf.currentCar);
        // Steps add to the index as it stands, even outside the pages: 3 - 2 = 1 shows s1 again,
        // then 1 - 5 = -4 shows none.
        shelf.ChangeCar(-2);
        Assert.Equal(["s1"], shown("shelf"));
        shelf.ChangeCar(-5);
        Assert.Empty(shown("shelf"));
        Assert.Equal(-4, shelf.currentCar);
    }
}

public sealed class HintTests
{
    [Fact]
    public void a_hint_is_gone_five_seconds_after_its_first_frame_however_often_it_asks()
    {
        var host = Harness.fixture("hint");
        // The two checks bracket the limit, at 4.95 and 5.05 seconds, leaving a margin for the
        // length of a frame.
        host.seconds(4.95);
        Assert.NotNull(host.scene.nodeAt("hand"));
        host.seconds(0.1);
        // The node itself is gone from the scene, not just hidden; nodeAt gives null for it.
        Assert.Null(host.scene.nodeAt("hand"));
    }

    [Fact]
    public void a_hint_switched_on_later_is_gone_five_seconds_after_that()
    {
        var host = Harness.fixture("hint");
        // Two seconds pass before the hint is switched on, so a clock counted from the start of
        // the scene would remove it at 5 seconds. It is still there at 6.9 and gone by 7.1.
        host.seconds(2);
        host.node("late").setActiveFlag(true);
        host.seconds(4.9);
        Assert.NotNull(host.scene.nodeAt("late"));
        host.seconds(0.2);
        Assert.Null(host.scene.nodeAt("late"));
    }
}

/// <summary>The shipped browsing and game scenes, played from their files.</summary>
public sealed class ShippedGamesTests
{
    /// <summary>
    /// Takes the host as a parameter because the tests of this class each load a scene of their
    /// own.
    /// </summary>
    static string[] shown(HeadlessHost host, string carousel) =>
        Enumerable.Range(0, host.node(carousel).childCount).Where(i => host.node(carousel).childAt(i).activeSelf).Select(i => host.node(carousel).childAt(i).name).ToArray();

    [Theory]
    [InlineData("Match1")]
    [InlineData("Match2")]
    [InlineData("Match3")]
    public void every_shape_on_its_outline_shows_the_win_display(string scene)
    {
        var host = Harness.shipped(scene);
        host.frames();
        var shapes = host.node("shapes");
        for (int i = 0; i < shapes.childCount; i++)
        {
            // Checked before each drop, so the display cannot come on while a shape is still left
            // to place.
            Assert.False(host.node("winner/winDisplay").activeSelf);
            var shape = shapes.childAt(i);
            // Let go 0.3 off on both axes, inside the snapping distance; the exact match of
            // positions that follows proves the shape snapped and was not left where it fell.
            host.drag((Vec2)shape.worldPosition, host.at($"outlines/{shape.name}") + new Vec2(0.3f, 0.3f));
            Assert.Equal(host.node($"outlines/{shape.name}").worldPosition, shape.worldPosition);
        }
        Assert.True(host.node("winner/winDisplay").activeSelf);
        // Next leads to the following matching game; the last one leads only back to the menu.
        if (scene == "Match3")
        {
            Assert.Null(host.scene.nodeAt("winner/winDisplay/next"));
            host.clickNode("winner/winDisplay/menu");
            Assert.Equal("main", host.scene.name);
            return;
        }
        // The next button goes to the scene one place further in the scene list, so the order of
        // that list matters to this test.
        host.clickNode("winner/winDisplay/next");
        Assert.Equal(host.engine.scenes.indexOf(scene) + 1, host.engine.currentSceneIndex);
    }

    [Fact]
    public void after_two_misses_of_a_shape_its_outline_glows_a_moment_and_it_lights_while_a_drop_would_snap()
    {
        var host = Harness.shipped("Match2");
        host.frames();
        var shape = host.node("shapes").childAt(0);
        var outline = host.node($"outlines/{shape.name}");
        var glow = outline.firstAttached<Glow>()!;
        // Another shape's outline, used as the wrong place to drop. It must stay too far from the
        // right one for the drop to snap.
        var other = host.node("outlines").childAt(3);
        void miss()
        {
            // The drag starts from wherever the shape is now, so the second miss needs the first
            // to have sent it home.
            host.drag((Vec2)shape.worldPosition, (Vec2)other.worldPosition);
            Assert.False(shape.attachedScripts.OfType<IDragPiece>().Single().placed);
        }
        miss();
        Assert.False(glow.lit, "one miss shows the way already");
        miss();
        Assert.True(glow.lit);
        // Looks through the whole outlines branch: the hint must light the right outline and no
        // other.
        Assert.Single(SceneNodes.below(host.node("outlines")), n => n.firstAttached<Glow>() is { lit: true });
        host.seconds(1.3);
        Assert.False(glow.lit);

        // Held over its outline, it lights; let go there, it is placed and the light goes.
        host.press((Vec2)shape.worldPosition);
        // The pointer is still down here. The light comes from being within reach of the outline,
        // not from a drop, and the earlier hint has already gone out.
        host.dragTo((Vec2)outline.worldPosition);
        Assert.True(glow.lit);
        host.release();
        Assert.False(glow.lit);
        Assert.True(shape.attachedScripts.OfType<IDragPiece>().Single().placed);
    }

    /// <summary>Every placement counts on the tally, so one shape tapped again brings the display: it must not cheer yet.</summary>
    [Theory]
    [InlineData("Match1")]
    [InlineData("Match2")]
    [InlineData("Match3")]
    public void an_early_win_display_invites_the_child_to_finish_and_cheers_only_with_the_last_shape_placed(string scene)
    {
        var host = Harness.shipped(scene);
        host.frames();
        var shapes = host.node("shapes");
        // Asks through IDragPiece, so the same helper works whichever matching script a scene
        // uses.
        bool placed(int i) => shapes.childAt(i).attachedScripts.OfType<IDragPiece>().Single().placed;
        void place(SceneNode shape)
        {
            host.drag((Vec2)shape.worldPosition, host.at($"outlines/{shape.name}"));
            Assert.Equal(host.node($"outlines/{shape.name}").worldPosition, shape.worldPosition);
        }
        place(shapes.childAt(0));
        // The first placing gives one point and each tap one more. With five shapes that is 1 + 4
        // = 5 points, enough to bring the display while four shapes are still at home.
        for (int i = 0; i < shapes.childCount - 1; i++) host.click((Vec2)shapes.childAt(0).worldPosition);   // each tap scores again
        host.seconds(Harness.VoiceSeconds);   // the invitation waits for the shape's word
        const string display = "winner/winDisplay";
        Assert.True(host.node(display).activeSelf);
        // The display has two faces: the invitation with its own spoken line, and the message with
        // trophy, cheer and burst. An early win may show only the first.
        Assert.True(host.node(display + "/invite").activeSelf);
        Assert.False(host.node(display + "/message").activeSelf);
        Assert.False(host.node(display + "/trophy").activeSelf);
        Assert.Contains("sounds/say_great_can_you_do_the_last_ones_too.wav", host.clips());
        Assert.DoesNotContain("sounds/you_did_it.wav", host.clips());
        Assert.DoesNotContain(host.burstsPlayed, b => b.node == display);
        // The display only reads the shapes: those at home are still to place.
        Assert.Equal([true, false, false, false, false], Enumerable.Range(0, shapes.childCount).Select(placed));

        // Starts at 1 because shape 0 is already placed. The four further placings take the tally
        // well past its target, so the target alone cannot be what brings the cheer.
        for (int i = 1; i < shapes.childCount; i++)
        {
            Assert.False(host.node(display + "/message").activeSelf, $"the cheer came before {shapes.childAt(i).name} was placed");
            place(shapes.childAt(i));
        }
        host.frames();
        Assert.False(host.node(display + "/invite").activeSelf);
        Assert.True(host.node(display + "/message").activeSelf);
        host.seconds(Harness.VoiceSeconds);   // the cheer waits for the last shape's word
        // Exactly one cheer and one burst at the display, although the tally met its target long
        // before the last shape.
        Assert.Single(host.clips(), "sounds/you_did_it.wav");
        Assert.Single(host.burstsPlayed, b => b.node == display);
    }

    [Fact]
    public void the_letter_carousel_wraps_both_ways_and_says_each_letter_the_first_time_it_shows()
    {
        var host = Harness.shipped("slider");
        host.frames();
        Assert.Equal(["a"], shown(host, "bank"));
        // From a, one step back wraps to z, and the step forward that follows wraps to a again, so
        // both ends are crossed in two clicks.
        host.click(host.at("arrows/prev"));
        host.frames();
        Assert.Equal(["z"], shown(host, "bank"));
        host.click(host.at("arrows/next"));
        Assert.Equal(["a"], shown(host, "bank"));
        host.frames();
        Assert.Contains("sounds/letter_z.wav", host.clips());
        Assert.Contains("sounds/swoosh.wav", host.clips());
    }

    [Fact]
    public void the_picture_cards_page_through_with_the_ends_greyed_out()
    {
        var host = Harness.shipped("slidebutton");
        host.frames();
        Assert.Equal(["alphabet"], shown(host, "book"));
        Assert.False(host.node("prevPage").firstAttached<PushButton>()!.isInteractable);
        // Two browsers are nested here: this arrow turns the cards inside the alphabet page, while
        // prevPage and nextPage turn the pages of the book.
        host.click(host.at("book/alphabet/next"));
        Assert.Equal(["b"], shown(host, "book/alphabet/cards"));
        int pages = host.node("book").childCount;
        Assert.True(pages >= 4, "the alphabet and at least three pages of words");
        // One click fewer than there are pages goes from the first to the last, however many pages
        // are added.
        for (int i = 1; i < pages; i++) host.clickNode("nextPage");
        Assert.Equal([host.node("book").childAt(pages - 1).name], shown(host, "book"));
        Assert.False(host.node("nextPage").firstAttached<PushButton>()!.isInteractable);
    }

    [Fact]
    public void the_picture_cards_heading_names_the_card_shown_and_the_word_pages_say_a_tapped_word()
    {
        var host = Harness.shipped("slidebutton");
        host.frames();
        // Read from what is drawn, so headings on hidden pages do not count; Single throws if two
        // headings are visible or none is.
        string heading() => host.drawn.Select(d => d.part).OfType<TextLabel>().Single(l => l.node.name == "heading").text;
        Assert.Equal("A is for apple", heading());
        host.click(host.at("book/alphabet/next"));
        host.frames();
        Assert.Equal("B is for ball", heading());
        // Two steps back from B: the first returns to A, the second wraps round to Z.
        host.click(host.at("book/alphabet/prev"));
        host.click(host.at("book/alphabet/prev"));
        host.frames();
        Assert.Equal("Z is for zebra", heading());

        var book = host.node("book");
        // Leaves out page 0, the alphabet. Each array holds the page's name followed by its words
        // in child order, without the heading, so page[0] is the page and the rest are words.
        var pages = Enumerable.Range(1, book.childCount - 1).Select(book.childAt)
            .Select(p => new[] { p.name }.Concat(Enumerable.Range(0, p.childCount).Select(p.childAt).Where(c => c.name != "heading").Select(c => c.name)).ToArray())
            .ToList();
        Assert.Contains(pages, p => p.SequenceEqual(["colours", "red", "blue", "green", "yellow", "orange", "purple"]));
        Assert.Contains(pages, p => p.SequenceEqual(["animals", "cow", "pig", "horse", "sheep", "duck", "chicken"]));
        foreach (var page in pages)
        {
            // Turning first is right because the book is still on the alphabet; the pages then
            // come up in the same order as the list.
            host.clickNode("nextPage");
            // A tap on the picture, and one on the word under it, each say the word once.
            foreach (var word in page.Skip(1))
                foreach (var spot in new[] { $"book/{page[0]}/{word}", $"book/{page[0]}/{word}/word" })
                {
                    // Clips pile up over the whole test, so only those added after this count
                    // belong to the tap; comparing with a one-item list rules out the word being
                    // said twice.
                    int before = host.clips().Count;
                    host.click(host.at(spot));
                    Assert.Equal([$"sounds/{word}.wav"], host.clips().Skip(before));
                }
        }
    }

    [Fact]
    public void the_counter_counts_taps_and_says_each_number_up_to_ten()
    {
        var host = Harness.shipped("Count");
        host.frames(2);   // the first frame, then the spoken instruction
        // Taken after the spoken instruction, so that clip is left out of the counts below.
        int before = host.clips().Count;
        for (int i = 0; i < 3; i++) host.clickNode("tap");
        host.frames();
        Assert.Equal("3", host.node("count").firstAttached<TextLabel>()!.text);
        Assert.Equal(["sounds/one.wav", "sounds/two.wav", "sounds/three.wav"], host.clips().Skip(before));

        // Past ten it counts on without a word.
        for (int i = 0; i < 8; i++) host.clickNode("tap");
        host.frames();
        Assert.Equal("11", host.node("count").firstAttached<TextLabel>()!.text);
        Assert.Equal("sounds/ten.wav", host.clips().Last());
        // Eleven taps but ten clips: three words from the first loop, then four to ten from the
        // second, and nothing for eleven.
        Assert.Equal(10, host.clips().Count - before);
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Match1")]
    public void the_pointing_hand_sways_and_is_gone_after_five_seconds(string scene)
    {
        var host = Harness.shipped(scene);
        host.frames();
        var at = new List<float>();
        // Samples the drawn height once a frame. Single also fails if the hand is missing from a
        // frame or drawn twice.
        for (int i = 0; i < 30; i++) { host.frames(); at.Add(host.drawn.Single(d => d.part.node.name == "hand").position.y); }
        Assert.True(at.Max() - at.Min() > 0.3f, "the hand moves");
        // Five seconds on top of the frames already played, so the limit has surely passed.
        host.seconds(5);
        Assert.Null(host.scene.nodeAt("hint"));
    }
}

public sealed class PictureCardPageTests
{
    /// <summary>A topic's page of picture cards shows every word its level teaches, each card apart from the others.</summary>
    [Theory]
    [InlineData("family", "Family")]
    [InlineData("feelings", "Feelings")]
    public void a_topic_page_shows_every_word_of_its_level(string page, string level)
    {
        var taught = Harness.shipped(level);
        // A piece may carry several sounds; the last one marked as voice is taken as its word.
        // Both lists are sorted, since the order of cards on the page need not follow the level.
        var words = ShippedPieces.under(taught.scene.root).Select(p => p.node.allAttached<SoundEmitter>().Last(s => s.voice).clip).Order().ToList();

        var host = Harness.shipped("slidebutton");
        // Only children that can be tapped count as cards.
        var cards = Enumerable.Range(0, host.node($"book/{page}").childCount).Select(host.node($"book/{page}").childAt)
            .Where(c => c.firstAttached<HitArea>() is not null).ToList();
        // Compares whole lists, so a missing word, an extra card or a word shown twice fails.
        Assert.Equal(words, cards.Select(c => c.firstAttached<SoundEmitter>()!.clip).Order());
        foreach (var a in cards)
            foreach (var b in cards.Where(b => b != a))
            {
                // Two cards are apart when their centres differ by at least a full tap area on one
                // axis: cards 3 wide may stand side by side from 3 units on. The loops meet each
                // pair both ways round, so the sizes of both are tried.
                var reach = a.firstAttached<HitArea>()!.size;
                bool apart = MathF.Abs(a.worldPosition.x - b.worldPosition.x) >= reach.x || MathF.Abs(a.worldPosition.y - b.worldPosition.y) >= reach.y;
                Assert.True(apart, $"{a.name} and {b.name} overlap");
                // The card's outer edge must lie within 8 units of the middle: one 3 wide may have
                // its centre at 6.5 at the furthest.
                Assert.InRange(MathF.Abs(a.worldPosition.x) + reach.x / 2, 0, 8);
            }
    }
}
