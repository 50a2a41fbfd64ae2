/*
 * Drives draggable pieces in a headless host and checks where a drop leaves them, whether the
 * kind's static locked flag is set, and which sounds and bursts play. xUnit builds a new instance
 * for each case, so the constructor gives each one cleared flags and a freshly loaded scene. The
 * tests feed pointer input to the host, often through dropAt, then read node positions, flags and
 * the host's growing lists of sounds and bursts.
 */
namespace Pebblonia.Tests.Game;

/// <summary>
/// The locked flags are static and outlive a test. xUnit does not run the tests of one collection
/// in parallel, so no other member can change a flag halfway through a case.
/// </summary>
[Collection(PlacedFlagsCollection.name)]
public sealed class DragPieceTests
{
    readonly HeadlessHost host;

    public DragPieceTests()
    {
        // Flags are cleared before the scene loads and runs, so that no script starts with a piece
        // still marked as placed by an earlier test.
        PlacedFlagsCollection.clearAll();
        host = Harness.fixture("pieces");
        host.frames();
    }

    /// <summary>Grabs a piece at its centre, drops it so its centre lands at target + offset.</summary>
    void dropAt(string piece, string target, float dx, float dy)
    {
        // Grabbing at the centre makes the grab offset zero, so the pointer's end point is also
        // where the piece's centre is dropped.
        var from = host.at(piece);
        var to = host.at(target) + new Vec2(dx, dy);
        host.drag(from, to);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]       // both bounds inclusive
    [InlineData(-0.5f, -0.5f, true)]
    [InlineData(0.45f, 0.45f, true)]     // a square window, not a circle: 0.64 away in a straight line
    [InlineData(0.5001f, 0f, false)]
    [InlineData(0f, 0.5001f, false)]
    [InlineData(0.3f, 0.6f, false)]      // both axes must pass
    [InlineData(0.6f, 0.3f, false)]
    public void a_drop_snaps_only_within_half_a_unit_on_each_axis(float dx, float dy, bool snaps)
    {
        // Read before the drag, because a missed drop must return here. Both outcomes end at z 0:
        // a snap takes only x and y from the target.
        var home = host.at("pieces/p1");
        dropAt("pieces/p1", "targets/t1", dx, dy);
        Assert.Equal(snaps ? host.node("targets/t1").worldPosition with { z = 0 } : new Vec3(home.x, home.y, 0), host.node("pieces/p1").worldPosition);
        Assert.Equal(snaps, L1_ob1.locked);
    }

    [Fact]
    public void a_nan_difference_fails_the_drop_test()
    {
        // Comparisons with NaN are false, so a check that only rejected differences above 0.5
        // would let this drop through. The pointer is sent to t2 because t1 no longer has a usable
        // position.
        host.node("targets/t1").localPosition = new Vec3(float.NaN, 2, 0);
        dropAt("pieces/p1", "targets/t2", 0, 0);
        Assert.False(L1_ob1.locked);
        Assert.Equal(new Vec3(-6, -3, 0), host.node("pieces/p1").worldPosition);
    }

    [Fact]
    public void the_piece_keeps_the_point_where_it_was_grabbed_under_the_finger_and_drops_z()
    {
        var piece = host.node("pieces/p1");
        Assert.Equal(2f, piece.worldPosition.z);
        // The piece's centre is at (-6, -3), so this press lies (0.5, 0.4) from it. Dragging to
        // (-1, 0) must keep that gap, which puts the centre at (-1.5, -0.4).
        host.press(new Vec2(-5.5f, -2.6f));           // near its top-right corner
        host.dragTo(new Vec2(-1f, 0f));
        var p = piece.worldPosition;
        Assert.Equal((-1.5f, -0.4f), (p.x, p.y), new FloatPair());
        Assert.Equal(0f, p.z);
        var script = piece.firstAttached<L1_ob1>()!;
        Assert.Equal((0.5f, 0.4f), (script.deltaX, script.deltaY), new FloatPair());
        Assert.Equal(new Vec2(-1f, 0f), script.mousePosition);
        host.release();
        Assert.Equal(new Vec3(-6, -3, 0), piece.worldPosition);
    }

    [Fact]
    public void each_kind_tests_only_its_own_target()
    {
        dropAt("pieces/p1", "targets/t2", 0, 0);
        Assert.False(L1_ob1.locked);
        Assert.False(L2_ob2.locked);
        Assert.Equal(new Vec3(-6, -3, 0), host.node("pieces/p1").worldPosition);
    }

    [Fact]
    public void a_placed_piece_cannot_be_picked_up_again()
    {
        dropAt("pieces/p2", "targets/t2", 0.2f, 0.2f);
        var placed = host.node("pieces/p2").worldPosition;
        int sounds = host.soundsPlayed.Count;
        host.press((Vec2)placed);
        host.dragTo(new Vec2(5, -4));
        Assert.Equal(placed, host.node("pieces/p2").worldPosition);
        Assert.Equal(sounds, host.soundsPlayed.Count);   // no press sound either
    }

    // What a whole drag plays (press, then snap) and what a later tap on the placed piece replays.
    public static TheoryData<string, string, string[], bool, string[], bool> Profiles => new()
    {
        // piece, target, sounds of the drag,                              burst, sounds of the tap,      burst on tap
        { "p1", "t1", ["sounds/apple.wav"], true, ["sounds/apple.wav"], true },                     // snap only
        { "p2", "t2", ["sounds/banana.wav", "sounds/banana.wav"], true, ["sounds/banana.wav"], true }, // press and snap: same emitter twice
        { "p6", "t6", ["sounds/swoosh.wav", "sounds/clap.wav"], true, ["sounds/clap.wav"], true },  // two sounds
        { "hare", "hare", ["sounds/swoosh.wav"], false, ["sounds/swoosh.wav"], false },              // snap sound only
        { "koala", "koala", [], false, [], false },                                                  // silent
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void feedback_follows_the_kinds_profile(string piece, string target, string[] dragSounds, bool burst, string[] tapSounds, bool tapBurst)
    {
        dropAt($"pieces/{piece}", $"targets/{target}", 0.1f, -0.1f);
        Assert.Equal(dragSounds, host.clips());
        Assert.Equal(burst ? 1 : 0, host.burstsPlayed.Count);

        // The host's lists still hold the drag's entries, so the tap is judged only by what it
        // adds after these counts.
        int soundsBefore = host.soundsPlayed.Count, burstsBefore = host.burstsPlayed.Count;
        host.click(host.at($"pieces/{piece}"));
        Assert.Equal(tapSounds, host.clips().Skip(soundsBefore));
        Assert.Equal(tapBurst ? 1 : 0, host.burstsPlayed.Count - burstsBefore);
    }

    [Fact]
    public void a_press_and_snap_piece_dropped_short_plays_on_press_only()
    {
        dropAt("pieces/p2", "targets/t2", 0, -2);
        Assert.Equal(["sounds/banana.wav"], host.clips());
        Assert.Empty(host.burstsPlayed);
        Assert.False(L2_ob2.locked);
    }

    [Fact]
    public void pressing_a_snap_only_piece_plays_nothing()
    {
        host.press(host.at("pieces/p1"));
        Assert.Empty(host.soundsPlayed);
        host.release();
    }

    sealed class FloatPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-5f && MathF.Abs(a.Item2 - b.Item2) < 1e-5f;
        /// <summary>
        /// Pairs that Equals accepts must share a hash code, and the tolerance accepts pairs that
        /// differ slightly, so the code cannot depend on the values.
        /// </summary>
        public int GetHashCode((float, float) v) => 0;
    }
}
