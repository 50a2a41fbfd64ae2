/*
 * Checks what is redrawn on two levels. RedrawTests plays scenes in a headless host and reads the
 * kind and rectangles of host.redraw after a frame, or the list kept once recordRedraws was
 * called. ChangeTrackerTests hands lists of draw items straight to ChangeTracker and Redraw, in
 * the order these need: keep the last frame's items, begin with the window size, then compare or
 * add; finish joins the rectangles and decides on a whole redraw.
 */
namespace Pebblonia.Tests.Platform;

/// <summary>What each frame asks the window to draw again: nothing on a still screen, only what moved otherwise.</summary>
[Collection(PlacedFlagsCollection.name)]
public class RedrawTests
{
    /// <summary>
    /// Single throws unless exactly one part is drawn for the path, so this suits only nodes with
    /// one visible drawing.
    /// </summary>
    static Rect boundsOf(HeadlessHost host, string path) => host.drawn.Single(d => d.part.node.path == path).bounds;

    static bool inside(Rect r, Rect outer) =>
        r.x >= outer.x && r.y >= outer.y && r.x + r.width <= outer.x + outer.width && r.y + r.height <= outer.y + outer.height;

    /// <summary>
    /// One rectangle alone must hold all of r; two that cover it only between them do not count.
    /// </summary>
    static bool covered(Rect r, IReadOnlyList<Rect> by) => by.Any(b => inside(r, b));

    [Fact]
    public void a_drag_redraws_the_pieces_old_and_new_bounds_and_nothing_more()
    {
        PlacedFlagsCollection.clearAll();
        var host = Harness.shipped("Level1");
        host.seconds(6);   // the pointing hand has gone
        var from = host.at("pieces/apple");
        host.press(from);
        for (int i = 1; i <= 8; i++)
        {
            // Read before the drag, because host.drawn shows the new place afterwards. Targets
            // count from the fixed start, so each step moves the piece by (-0.3, 0.4). Old and new
            // bounds may be joined into one rectangle, hence the check against their union.
            var before = boundsOf(host, "pieces/apple");
            host.dragTo(from + new Vec2(-0.3f * i, 0.4f * i));
            var after = boundsOf(host, "pieces/apple");
            var redraw = host.redraw;
            Assert.Equal(RedrawKind.Rectangles, redraw.kind);
            Assert.True(covered(before, redraw.rectangles) && covered(after, redraw.rectangles), $"step {i}: both bounds are redrawn");
            Assert.All(redraw.rectangles, r => Assert.True(inside(r, Bounds.union(before, after)), $"step {i}: {r} is more than the piece"));
        }
        host.frames(3);    // held still
        Assert.Equal(RedrawKind.Nothing, host.redraw.kind);
    }

    [Fact]
    public void the_swaying_hand_redraws_only_its_own_bounds_until_it_goes()
    {
        PlacedFlagsCollection.clearAll();
        var host = Harness.shipped("Level1");
        host.seconds(0.2);   // on its way from the piece to its place, not resting at the place
        host.recordRedraws();
        // Hand and ghost are taken as one area, worked out anew from the latest frame at each
        // call.
        Rect hint() => Bounds.union(boundsOf(host, "hint/hand"), boundsOf(host, "hint/ghost"));
        var hand = hint();
        int redrawn = 0;
        for (int i = 0; i < 60; i++)
        {
            host.frames();
            var now = hint();
            // Where it turns, the hand may stay on the same pixels for a frame.
            Assert.Equal(now == hand ? RedrawKind.Nothing : RedrawKind.Rectangles, host.redraw.kind);
            Assert.All(host.redraw.rectangles, r => Assert.True(inside(r, Bounds.union(hand, now))));
            if (now != hand) redrawn++;
            // Each frame is measured against the one just before it, so the last bounds must move
            // along with the loop.
            hand = now;
        }
        // A hand that never moved would pass each check in the loop, as Nothing is expected then;
        // this count rules that out.
        Assert.True(redrawn > 40, $"the hand moved in {redrawn} of 60 frames");
        host.seconds(5);
        Assert.Null(host.scene.nodeAt("hint"));
        host.frames(2);
        Assert.Equal(RedrawKind.Nothing, host.redraw.kind);
    }

    [Fact]
    public void a_counted_apple_redraws_only_where_it_hops_and_glows_and_then_nothing()
    {
        var host = Harness.shipped("Count");
        host.seconds(5.1);   // the first visit's hand has gone
        host.recordRedraws();
        host.frames(3);
        Assert.All(host.redraws, r => Assert.Equal(RedrawKind.Nothing, r.kind));
        host.clickNode("tap");
        // Every pixel the first apple and its light touch from its rest to the top of its hop.
        Rect reach = Bounds.union(boundsOf(host, "apples/apple1/apple"), host.drawn.Single(d => d.part is Picture { image: "pictures/halo.png" }).bounds);
        int redrawn = 0;
        // Runs until the light goes out, with 60 frames as a stop should it stay lit; the range
        // check after the loop would then fail.
        for (int i = 0; i < 60 && host.node("apples/apple1").firstAttached<Glow>()!.lit; i++)
        {
            host.frames();
            // The reach must grow by this frame's bounds before the check, since the redraw takes
            // in the new place as well as the old. It only ever grows, so it holds the whole path
            // of the hop so far.
            foreach (var d in host.drawn)
                if (d.part.node.isInside(host.node("apples/apple1")))
                    reach = Bounds.union(reach, d.bounds);
            Assert.Equal(RedrawKind.Rectangles, host.redraw.kind);
            Assert.All(host.redraw.rectangles, r => Assert.True(inside(r, reach), $"frame {i}: {r} is more than the hopping apple"));
            redrawn++;
        }
        Assert.InRange(redrawn, 25, 35);
        Assert.Equal(new Vec3(-4.8f, 1.5f, 0), host.node("apples/apple1").localPosition);
        int version = host.scene.visualVersion;
        host.recordRedraws();
        // Skips what was recorded up to here, so the hop's own rectangles do not count against the
        // two still seconds.
        int from = host.redraws.Count;
        host.seconds(2);
        Assert.All(host.redraws.Skip(from), r => Assert.Equal(RedrawKind.Nothing, r.kind));
        // A scene that kept raising its version while drawing the same picture would pass the
        // redraw check but fail here.
        Assert.Equal(version, host.scene.visualVersion);
    }

    [Fact]
    public void particles_are_redrawn_until_they_die_and_one_frame_more()
    {
        PlacedFlagsCollection.clearAll();
        var host = Harness.fixture("pieces");
        host.frames();
        host.drag(host.at("pieces/p1"), host.at("targets/t1"));
        Assert.Single(host.burstsPlayed);
        Assert.True(host.engine.particles.count > 0);
        int frames = 0;
        // The count is read before the frame runs, so the frame in which the last particle dies is
        // still checked for rectangles: its old pixels have to be cleared. The limit of 600 ends
        // the loop if particles never die, and the count below then fails.
        while (host.engine.particles.count > 0 && frames++ < 600)
        {
            host.frames();
            Assert.Equal(RedrawKind.Rectangles, host.redraw.kind);
        }
        Assert.Equal(0, host.engine.particles.count);
        host.frames();
        Assert.Equal(RedrawKind.Nothing, host.redraw.kind);
    }

    /// <summary>
    /// The key is compared with wholeBecause, so it must match that text exactly. The action has to
    /// lead to a recorded frame, which is why the scene change is followed by frames().
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost>> WholeRedraws => new()
    {
        { "focus", h => h.focus(false) },
        { "exposed", h => h.expose() },
        { "resize", h => h.resize(1000, 700) },
        { "scene", h => { h.engine.changeScene("main"); h.frames(); } },
        { "heartbeat", h => h.seconds(Engine.Heartbeat) },
    };

    [Theory]
    [MemberData(nameof(WholeRedraws))]
    public void a_focus_change_exposure_resize_new_scene_or_heartbeat_redraws_everything(string because, Action<HeadlessHost> act)
    {
        PlacedFlagsCollection.clearAll();
        var host = Harness.shipped("Level1");
        host.seconds(6);
        host.recordRedraws();
        act(host);
        // An action may run several frames, so only those with the expected reason matter. The
        // last of them is compared with the camera's size after the action, which for the resize
        // means the new window.
        var whole = host.redraws.Where(r => r.kind == RedrawKind.Whole).ToList();
        Assert.Contains(whole, r => r.wholeBecause == because);
        var last = whole.Last(r => r.wholeBecause == because);
        Assert.Equal([new Rect(0, 0, host.engine.camera.windowWidth, host.engine.camera.windowHeight)], last.rectangles);
    }
}

/// <summary>The comparison of one frame's drawings with the last: what it finds changed, in window pixels.</summary>
public class ChangeTrackerTests
{
    static readonly Picture a = new("pictures/a.png", new Vec2(1, 1), Rgba.white), b = new("pictures/b.png", new Vec2(1, 1), Rgba.white);
    static readonly Picture clear = new("pictures/c.png", new Vec2(1, 1), Rgba.white.withAlpha(0));
    static readonly TextLabel label = new("one", 1, Rgba.ink);
    /// <summary>
    /// A and A2 overlap between x 5 and 10, so they can be joined; B and C lie clear of them and of
    /// each other.
    /// </summary>
    static readonly Rect A = new(0, 0, 10, 10), A2 = new(5, 0, 10, 10), B = new(100, 0, 10, 10), C = new(300, 300, 10, 10);

    /// <summary>
    /// The scale can differ while the bounds stay equal, which is what the mirrored case needs.
    /// </summary>
    static DrawItem item(Part part, Rect bounds, float scaleX = 1) => new(part, default, new Vec3(scaleX, 1, 1), bounds, part.look);

    /// <summary>
    /// Each case gives the items before, the items now and the rectangles expected. A changed item
    /// counts twice, for its old and its new bounds, even where these are equal. When the order
    /// changes, not every item is redrawn: moving the first item to the top redraws that item
    /// alone, while moving the last one to the back redraws the two it passed and leaves it out. A
    /// fully transparent item may move without any redraw.
    /// </summary>
    public static TheoryData<string, DrawItem[], DrawItem[], Rect[]> Cases => new()
    {
        { "unchanged", [item(a, A), item(b, B)], [item(a, A), item(b, B)], [] },
        { "moved", [item(a, A), item(b, B)], [item(a, A), item(b, B with { x = 120 })], [B, B with { x = 120 }] },
        { "appeared", [item(a, A)], [item(a, A), item(b, B)], [B] },
        { "disappeared", [item(a, A), item(b, B)], [item(b, B)], [A] },
        { "mirrored", [item(a, A)], [item(a, A, -1)], [A, A] },
        { "held on top", [item(a, A2), item(b, B), item(label, C)], [item(b, B), item(label, C), item(a, A2)], [A2, A2] },
        { "sent to the back", [item(b, B), item(label, C), item(a, A)], [item(a, A), item(b, B), item(label, C)], [B, B, C, C] },
        { "changed look", [item(label, C)], [item(label, C) with { look = label.look with { text = "two" } }], [C, C] },
        { "transparent", [item(clear, A)], [item(clear, B)], [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void finds_what_moved_appeared_disappeared_or_changed_places(string change, DrawItem[] before, DrawItem[] now, Rect[] redrawn)
    {
        var tracker = new ChangeTracker();
        var redraw = new Redraw();
        tracker.keep(before);
        redraw.begin(1280, 720);
        tracker.compare(now, redraw);
        Assert.True(redrawn.Length == 0 ? redraw.kind == RedrawKind.Nothing : redraw.kind == RedrawKind.Rectangles, change);
        // Both sides are sorted because the order of rectangles is free, but duplicates still
        // count. Without finish() nothing has been joined, so [A, A] stays two entries.
        Assert.Equal(redrawn.OrderBy(r => (r.x, r.y)), redraw.rectangles.OrderBy(r => (r.x, r.y)));
    }

    [Fact]
    public void overlapping_rectangles_join_and_most_of_the_window_is_a_whole_redraw()
    {
        var redraw = new Redraw();
        redraw.begin(1280, 720);
        redraw.add(A);
        redraw.add(A2);
        redraw.add(C);
        // Joins A (0 to 10) and A2 (5 to 15) into one rectangle 15 wide, and leaves C apart.
        redraw.finish();
        Assert.Equal([new Rect(0, 0, 15, 10), C], redraw.rectangles);

        redraw.begin(1280, 720);
        // 1000 x 700 is 700,000 of 921,600 pixels, about 76 % of the window, enough to turn one
        // rectangle into a whole redraw.
        redraw.add(new Rect(0, 0, 1000, 700));
        redraw.finish();
        Assert.Equal(RedrawKind.Whole, redraw.kind);
    }
}
