/*
 * Runs small fixture scenes in a headless host to check node positions, timed removal, lookup and
 * attachments, and a bare Camera to check how the design area is fitted into a window. The scene
 * tests share one pattern: build a host, step it with frames() or pointer calls, then read the
 * node, the journal or the engine. The placed flags outlive a single host, so the drag test clears
 * them before it builds its setup.
 */
namespace Pebblonia.Tests.Platform;

[Collection(PlacedFlagsCollection.name)]
public sealed class NodeAndCameraTests
{
    [Fact]
    public void world_position_goes_through_the_parents_position_and_scale_both_ways()
    {
        var host = Harness.fixture("order");
        var parent = host.node("back");
        var child = host.node("back/inner");
        parent.localPosition = new Vec3(1, 2, 0);
        parent.localScale = new Vec3(2, 4, 1);
        Assert.Equal(new Vec3(7, 2, 0), child.worldPosition);     // (1, 2) + (2, 4) * (3, 0)
        // The setter has to undo the parent: (-1 - 1) / 2 = -1 and (6 - 2) / 4 = 1 give the local
        // position below.
        child.worldPosition = new Vec3(-1, 6, 0);
        Assert.Equal(new Vec3(-1, 1, 0), child.localPosition);
        Assert.Equal(new Vec3(-1, 6, 0), child.worldPosition);
    }

    [Fact]
    public void a_repeated_remove_request_does_not_postpone_the_first()
    {
        var host = Harness.fixture("order");
        host.frames();
        var node = host.node("front");
        double first = host.engine.frameTime;
        // The request is repeated before each frame. If a repeat restarted the wait, the node
        // would outlive the 5 s, and the clock limit of 10 ends the loop so that the range check
        // fails instead of the test hanging.
        while (host.scene.nodeAt("front") is not null && host.clock < 10)
        {
            node.removeAfter(5f);
            host.frames();
        }
        // Removed in the first frame whose time is 5 s after the first request.
        Assert.InRange(host.engine.frameTime - first, 5.0 - 1e-6, 5.0 + host.step);
    }

    [Fact]
    public void a_node_removed_while_pressed_gets_no_release_and_nothing_breaks()
    {
        var host = Harness.fixture("order");
        host.frames();
        host.press(new Vec2(0, 0));
        // The node goes while the pointer is still down, so the later release finds its pressed
        // node gone.
        host.node("front").removeAfter(0f);
        host.frames();
        host.release();
        host.frames(2);
        Assert.DoesNotContain("front.release", host.journal());
        Assert.Null(host.scene.nodeAt("front"));
    }

    [Fact]
    public void find_node_finds_only_active_nodes_and_attachments_keep_their_order()
    {
        var host = Harness.fixture("pieces");
        Assert.NotNull(host.engine.findNode("p6"));
        // Only the parent is switched off, yet p6 drops out of findNode. Looking it up by path
        // through the host still works, which is how its attachments are read below.
        host.node("pieces").setActiveFlag(false);
        Assert.Null(host.engine.findNode("p6"));
        var clips = host.node("pieces/p6").allAttached<SoundEmitter>().Select(e => e.clip);
        Assert.Equal(["sounds/swoosh.wav", "sounds/clap.wav"], clips);
        Assert.Equal("sounds/swoosh.wav", host.node("pieces/p6").firstAttached<SoundEmitter>()!.clip);
        Assert.NotNull(host.node("pieces/p6").firstAttached<L6_ob1>());
    }

    [Theory]
    [InlineData(1280, 720, 0, 0, 0, 80)]      // the design shape: no bars
    [InlineData(1920, 1080, 0, 0, 0, 120)]
    [InlineData(1000, 1000, 0, 0, 218.75, 62.5)] // taller: bars above and below
    [InlineData(2000, 720, 0, 360, 0, 80)]    // wider: bars left and right
    // A banner strip along the bottom: the design area fits into what is left, bars beside it.
    [InlineData(1280, 720, 50, 44.44444f, 0, 74.44444f)]
    [InlineData(480, 270, 32, 28.44444f, 0, 26.44444f)]
    [InlineData(1000, 1000, 90, 0, 173.75, 62.5)]
    public void the_design_area_is_scaled_to_fit_with_letterbox_bars(int w, int h, int strip, float barX, float barY, float ppu)
    {
        // The scale is the smaller of width / 16 and (height - strip) / 9. For 1000 x 1000 with a
        // strip of 90 that is 62.5 against 101.1, so the area is 562.5 high and (910 - 562.5) / 2
        // = 173.75 is left above it.
        var camera = new Camera(16, 9);
        camera.resize(w, h, 0, strip);
        Assert.Equal(barX, camera.origin.x, 0.001f);
        Assert.Equal(barY, camera.origin.y, 0.001f);
        Assert.Equal(ppu, camera.pixelsPerUnit, 0.0001f);
        Assert.True(camera.designRect.y + camera.designRect.height <= h - strip + 0.001f);
        // A new size of the same window keeps the strip.
        camera.resize(w, h);
        Assert.Equal(strip, camera.stripBottom);
        Assert.Equal(ppu, camera.pixelsPerUnit, 0.0001f);
        var world = new Vec3(-6.25f, 2.5f, 0);
        var back = camera.screenToWorld(camera.worldToScreen(world));
        Assert.Equal(world.x, back.x, 0.0001f);
        Assert.Equal(world.y, back.y, 0.0001f);
        var corner = camera.screenToWorld(new Vec3(barX, barY, 0));   // top-left of the design area
        // The world's origin lies in the middle of the 16 x 9 area with y upwards, so its top left
        // is half of each: (-8, 4.5).
        Assert.Equal(-8f, corner.x, 0.0001f);
        Assert.Equal(4.5f, corner.y, 0.0001f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void a_drag_means_the_same_at_any_window_size(int w, int h)
    {
        PlacedFlagsCollection.clearAll();
        var setup = GameSetup.create(Repo.assets, new SceneList(["pieces"], "pieces"), new HeadlessBackend(), new Log(record: true), new KeyValueStore()) with
        {
            scenesFolder = Repo.fixtures,
        };
        // 800 x 600 gets bars above and below, 2560 x 1080 at the sides. The piece is let go 0.4
        // off on both axes and must still end exactly at (6, 2).
        var host = new HeadlessHost(setup, windowWidth: w, windowHeight: h);
        host.start();
        host.frames();
        host.drag(host.at("pieces/koala"), host.at("targets/koala") + new Vec2(0.4f, 0.4f));
        Assert.Equal(new Vec3(6, 2, 0), host.node("pieces/koala").worldPosition);
    }
}
