/*
 * Plays shipped scenes and one fixture headlessly and checks how the focus moves, presses, carries
 * pieces and is drawn. A test starts a host through Harness, lets its clock run, brings up the
 * focus by a key or by scanning, then sends keys or touches and reads the outcome from the
 * engine's state, its draw list or the log. Scanning is turned on by a store filled before the
 * host starts, except in the last test, which turns it on in the game.
 */
namespace Pebblonia.Tests.Platform;

/// <summary>
/// The engine's focus on shipped scenes: the ring it draws, the keys and gamepad buttons that press, the switch's
/// scanning and the sleep between its steps, and frames that allocate nothing while the focus shows.
/// </summary>
[Collection(PlacedFlagsCollection.name)]
public sealed class FocusTests
{
    /// <summary>
    /// Placed flags are static and outlive a game, so each test case clears them before it builds
    /// its host; otherwise pieces placed earlier would still count as placed.
    /// </summary>
    public FocusTests() => PlacedFlagsCollection.clearAll();

    /// <summary>
    /// The interval is stored in milliseconds as given, with no clamping here, so a test can store
    /// a value out of range and see what the engine makes of it.
    /// </summary>
    static KeyValueStore scanningStore(int intervalMs)
    {
        var store = new KeyValueStore();
        store.writeInt(Engine.ScanningKey, 1);
        store.writeInt(Engine.ScanIntervalKey, intervalMs);
        return store;
    }

    static HeadlessHost level1(KeyValueStore? store = null)
    {
        var host = Harness.shipped("Level1", store);
        host.seconds(0.5);
        return host;
    }

    /// <summary>
    /// Next is sent only while the ring is hidden, because with the ring shown it would move the
    /// focus on to another control.
    /// </summary>
    static void showFocus(HeadlessHost host)
    {
        if (!host.engine.focusRingShown) host.key(FocusKey.Next);
    }

    /// <summary>
    /// Picks the drawn items whose node lies inside the ring's node, keeping the draw order. The
    /// list is a copy, so it stays as it was when later frames draw anew.
    /// </summary>
    static List<DrawItem> ringDrawn(HeadlessHost host) =>
        host.engine.sheetsDrawn.Where(d => d.part.node.isInside(host.engine.focusRing)).ToList();

    [Fact]
    public void a_small_hit_area_is_a_control_and_one_that_holds_a_control_or_covers_the_screen_is_not()
    {
        var host = Harness.fixture("focus-controls");
        showFocus(host);
        var reached = new HashSet<string>();
        // Six steps go round two controls three times, so a third control in the cycle would turn
        // up in the set.
        for (int i = 0; i < 6; i++)
        {
            reached.Add(host.engine.focus!.path);
            host.key(FocusKey.Next);
        }
        Assert.Equal(["card", "frame/ok"], reached.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void the_ring_is_drawn_over_everything_around_the_focus_once_a_key_is_used_and_a_finger_hides_it()
    {
        var host = level1();
        Assert.Empty(ringDrawn(host));
        showFocus(host);
        var piece = host.engine.focus!;
        var ring = ringDrawn(host);
        Assert.Equal(12, ring.Count);
        // The ring's twelve parts must be the last twelve items drawn, which is what puts them
        // over everything else.
        Assert.Equal(ring, host.engine.sheetsDrawn.TakeLast(12));
        Assert.Equal(4, ring.Count(d => d.look.colour == FocusRing.yellow));
        Assert.Equal(8, ring.Count(d => d.look.colour == FocusRing.dark));
        // The yellow band, 8 pixels thick at 1280 × 720, lies wholly outside the piece's hit area.
        var area = piece.firstAttached<HitArea>()!;
        var centre = host.screenOf((Vec2)piece.worldPosition);
        // Half the hit area's size in screen pixels: world units times pixels per unit, halved.
        // The bars' bounds are in pixels too, so the two can be compared.
        float ppu = host.engine.camera.pixelsPerUnit, halfW = area.size.x * ppu / 2, halfH = area.size.y * ppu / 2;
        foreach (var bar in ring.Where(d => d.look.colour == FocusRing.yellow))
        {
            var b = bar.bounds;
            // The bounds are taken to reach 2 pixels past the visible bar on each side, so an
            // 8-pixel band measures at least 12. The check below takes the same 2 pixels off
            // again.
            Assert.True(Math.Min(b.width, b.height) >= 8 + 4, $"a yellow bar {b} is thinner than 8 px");
            // A bar is clear of the piece if it lies wholly beyond any one of the four edges.
            bool outside = b.x + b.width - 2 <= centre.x - halfW || b.x + 2 >= centre.x + halfW || b.y + b.height - 2 <= centre.y - halfH || b.y + 2 >= centre.y + halfH;
            Assert.True(outside, $"a yellow bar {b} covers the piece");
        }
        host.click(new Vec2(0, 3.5f));
        Assert.Empty(ringDrawn(host));
    }

    [Theory]
    [InlineData(FocusKey.Space)]
    [InlineData(FocusKey.Press)]
    public void the_space_bar_and_a_gamepads_a_pick_up_and_its_b_puts_back(FocusKey press)
    {
        var host = level1();
        showFocus(host);
        var piece = host.engine.focus!;
        host.key(press);
        Assert.Same(piece, host.engine.carriedByKeys);
        host.key(FocusKey.Right);
        // The piece was moved by Right first, so Back has to undo a carry under way, and the focus
        // must still be on the same piece.
        host.key(FocusKey.Back);
        host.frames();
        Assert.Null(host.engine.carriedByKeys);
        Assert.Same(piece, host.engine.focus);
    }

    [Fact]
    public void a_finger_pressing_while_the_keys_carry_a_piece_puts_it_back_and_takes_its_own_press()
    {
        var host = level1();
        showFocus(host);
        host.key(FocusKey.Space);
        var piece = host.engine.carriedByKeys!;
        // Read after the pick-up but before Right moves the piece, so this is the place it must
        // return to.
        var home = piece.worldPosition;
        host.key(FocusKey.Right);
        // The finger needs a piece other than the carried one, and which piece gets the focus
        // first is left open.
        var other = host.node("pieces/banana") == piece ? host.node("pieces/cat") : host.node("pieces/banana");
        host.press((Vec2)other.worldPosition);
        Assert.Null(host.engine.carriedByKeys);
        Assert.Equal(home, piece.worldPosition);
        // The same press that puts the carried piece back must also take hold of the other one; a
        // second press is not needed.
        Assert.Same(other, host.engine.pressed);
        Assert.False(host.engine.focusRingShown);
        host.release();
    }

    [Fact]
    public void home_and_a_gamepads_start_go_to_the_menu_even_with_a_piece_carried_and_do_nothing_where_there_is_no_house()
    {
        var host = level1();
        showFocus(host);
        host.key(FocusKey.Space);
        Assert.NotNull(host.engine.carriedByKeys);
        host.key(FocusKey.Home);
        // The change of scene is seen only after frames have run.
        host.frames();
        Assert.Equal("main", host.scene.name);
        host.seconds(1);
        host.key(FocusKey.Home);
        host.frames();
        Assert.Equal("main", host.scene.name);
    }

    [Fact]
    public void in_the_name_box_the_space_bar_types_and_on_save_it_presses_without_typing()
    {
        var host = Harness.shipped("name");
        host.seconds(0.5);
        showFocus(host);
        Assert.Equal("field", host.engine.focus!.path);
        host.type("An");
        host.spaceBar();
        host.type("Li");
        var field = host.node("field").firstAttached<TextField>()!;
        // The space bar is sent as a key, not as typed text, so the blank in the middle shows that
        // the box took it as a character.
        Assert.Equal("An Li", field.currentText);
        while (host.engine.focus!.path != "save") host.key(FocusKey.Next);
        // On Save the space bar presses it and types nothing, though the box still has the keyboard.
        host.spaceBar();
        Assert.Equal("An Li", field.currentText);
        Assert.Contains("Your name is  An Li", host.logLines);
    }

    [Fact]
    public void scanning_steps_every_interval_the_window_sleeps_between_steps_and_a_carried_piece_scans_the_places()
    {
        var host = Harness.shipped("main", scanningStore(1500));
        host.seconds(2);
        Assert.True(host.engine.focusRingShown);
        var steps = new List<string>();
        double from = host.clock;
        int ran = 0;
        // The clock advances in slices of 0.05 seconds, shorter than a step, so a change of focus
        // between two slices is one step.
        while (host.clock < from + 15)
        {
            string before = host.engine.focus!.path;
            ran += host.idleSeconds(0.05);
            if (host.engine.focus!.path != before) steps.Add(host.engine.focus.path);
        }
        // 15 seconds at 1.5 a step make 10 steps, or 9 if the last falls just past the end.
        Assert.InRange(steps.Count, 9, 10);
        // Ten steps allow at most 34 frames in 15 seconds, so a loop that draws without pause
        // fails here.
        Assert.True(ran <= steps.Count * 3 + 4, $"{ran} frames ran for {steps.Count} steps");
        // What is due next is the next step.
        Assert.True(host.engine.nextDue > host.clock && host.engine.nextDue <= host.clock + 1.5 + 1e-6);

        // A second game starts within the same test, so the constructor's clearing does not cover
        // it.
        PlacedFlagsCollection.clearAll();
        host = level1(scanningStore(500));
        // Scanning may rest on other controls first, so this waits until a piece has the focus,
        // for at most 100 × 0.1 = 10 seconds. Space then picks up that piece.
        for (int i = 0; host.engine.focus?.firstAttached<IDragPiece>() is null; i++) { Assert.True(i < 100); host.idleSeconds(0.1); }
        host.key(FocusKey.Space);
        var places = new HashSet<SceneNode>();
        // Each wait is one interval long, so twelve of them go round the five places more than
        // twice, and a stop anywhere else would be caught.
        for (int i = 0; i < 12; i++) { host.idleSeconds(0.5); places.Add(host.engine.focus!); }
        Assert.Equal(5, places.Count);
        Assert.All(places, p => Assert.StartsWith("targets/", p.path));
    }

    // A setting past either bound steps at the bound: never one step and then weeks of waiting.
    [Theory]
    [InlineData(int.MaxValue, 10.0)]
    [InlineData(10_001, 10.0)]
    [InlineData(1500, 1.5)]
    [InlineData(0, 0.25)]
    [InlineData(int.MinValue, 0.25)]
    public void the_scanning_interval_is_held_between_its_bounds(int settingMs, double seconds)
    {
        var host = Harness.shipped("main", scanningStore(settingMs));
        Assert.Equal(seconds, host.engine.scanInterval);
        host.seconds(2);
        string first = host.engine.focus!.path;
        // The wait is a little over one interval, so a step is due within it; an unclamped
        // int.MaxValue would mean more than three weeks.
        host.idleSeconds(seconds + 0.1);
        Assert.NotEqual(first, host.engine.focus!.path);
    }

    [Fact]
    public void frames_that_scan_and_carry_a_piece_allocate_nothing()
    {
        var host = level1(scanningStore(250));
        for (int i = 0; host.engine.focus?.firstAttached<IDragPiece>() is null; i++) { Assert.True(i < 100); host.idleSeconds(0.1); }
        host.key(FocusKey.Space);
        host.seconds(6);   // past the hint, every place scanned once
        // The counter covers this thread alone, and the frames run on it. The seconds before let
        // first-time allocations happen outside the measurement; the second measured holds about
        // four steps of 250 ms.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.seconds(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Confirms that the piece was still carried, so the measured frames were those of a carry.
        Assert.NotNull(host.engine.carriedByKeys);

        // The menu is measured as well, where scanning runs with no piece carried.
        var menu = Harness.shipped("main", scanningStore(250));
        menu.seconds(6);
        before = GC.GetAllocatedBytesForCurrentThread();
        menu.seconds(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void the_grown_ups_turn_scanning_on_and_it_is_kept_for_the_next_run()
    {
        // Both games share this store, which is the only thing that carries the setting from the
        // first to the second.
        var store = new KeyValueStore();
        var host = Harness.shipped("parents", store);
        host.seconds(0.5);
        Assert.False(host.engine.scanning);
        var button = host.node("scanning").firstAttached<PushButton>()!;
        Assert.Equal(scan_switch.OffText, button.text);
        showFocus(host);
        while (host.engine.focus!.path != "scanning") host.key(FocusKey.Next);
        host.pressEnter();
        // Behind the grown-up check.
        Assert.False(host.engine.scanning);
        host.answerGrownUpCheck();
        Assert.True(host.engine.scanning);
        Assert.Equal(scan_switch.OnText, button.text);
        Assert.Equal(1, store.readInt(Engine.ScanningKey, 0));

        var next = Harness.shipped("main", store);
        next.seconds(1);
        // No key has been sent to this game, so the ring can only come from the stored setting.
        Assert.True(next.engine.focusRingShown);
        Assert.Equal("units/level1", next.engine.focus!.path);
        // No interval was stored, so the engine's default applies, and its first step must fall
        // within these 1.6 seconds.
        next.idleSeconds(1.6);
        Assert.NotEqual("units/level1", next.engine.focus!.path);
    }
}
