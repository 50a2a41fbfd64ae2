using BenchmarkDotNet.Attributes;
using Pebblonia.Platform;

namespace Pebblonia.Bench;

/// <summary>
/// One frame of a level while a child drags a picture: hooks, tasks, overlay pass and draw-list collection.
/// "Letters" is the largest level scene (13 pieces, 13 cards); in "Match1" a shape follows in its frame hook instead.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    [Params("Level1", "Letters", "Match1")]
    public string scene = "Level1";

    /// <summary>The piece each scene drags.</summary>
    static readonly Dictionary<string, string> held = new()
    {
        ["Level1"] = "pieces/apple",
        ["Letters"] = "pieces/apple",
        ["Match1"] = "shapes/shape_circle",
    };

    HeadlessHost host = null!;
    Vec2 a, b;
    bool flip;

    [GlobalSetup]
    public void setup()
    {
        host = BenchGame.reachedFromMenu(scene);
        a = (Vec2)host.node(held[scene]).worldPosition;
        b = a + new Vec2(0.25f, 0.5f);
        host.press(a);
    }

    [Benchmark(Description = "frame, drag under way")]
    public void frameWithDrag()
    {
        flip = !flip;
        host.dragTo(flip ? b : a);
    }
}

/// <summary>
/// One frame of a level while a picture sent home glides back: its drawing moves each frame, the node stays home.
/// </summary>
[MemoryDiagnoser]
public class GlideFrameBenchmarks
{
    HeadlessHost host = null!;
    SceneNode piece = null!;
    Vec3 dropped;

    [GlobalSetup]
    public void setup()
    {
        host = new HeadlessHost(BenchGame.setup(BenchGame.assets));
        host.start("Level1");
        host.seconds(1);
        piece = host.node("pieces/apple");
        dropped = host.node("targets/dog/slot").worldPosition;
    }

    [Benchmark(Description = "frame, picture gliding home")]
    public void frameWithGlide()
    {
        if (!piece.gliding) piece.glideFrom(dropped);
        host.frames();
    }
}

/// <summary>
/// One frame of "Colours" on a second visit with its tested pieces placed: the celebration asks for the last two
/// pieces and reads every placed flag of the level each frame, the watcher reads its own.
/// </summary>
[MemoryDiagnoser]
public class AskingRibbonFrameBenchmarks
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void setup()
    {
        Pebblonia.Game.L5_ob1.locked = Pebblonia.Game.L5_ob2.locked = Pebblonia.Game.L5_ob3.locked = Pebblonia.Game.L5_ob4.locked = true;
        host = new HeadlessHost(BenchGame.setup(BenchGame.assets));
        host.start("Colours");
        host.seconds(1);
    }

    [Benchmark(Description = "frame, ribbon asking for the last pieces")]
    public void frameWithAskingRibbon() => host.frames();
}

/// <summary>
/// One frame of the counting screen while the apple the count reached hops, swells and glows: the count goes up
/// every twelve frames, so one hop is always under way and the next apple starts its own.
/// </summary>
[MemoryDiagnoser]
public class CountFrameBenchmarks
{
    HeadlessHost host = null!;
    Pebblonia.Game._score counter = null!;
    int frame;

    [GlobalSetup]
    public void setup()
    {
        host = new HeadlessHost(BenchGame.setup(BenchGame.assets));
        host.start("Count");
        host.seconds(1);
        counter = host.node("count").firstAttached<Pebblonia.Game._score>()!;
    }

    [Benchmark(Description = "frame, apple hopping")]
    public void frameWithHop()
    {
        // Raised directly, not by a click: the counter's own word for each number is not part of the frame.
        if (frame++ % 12 == 0) counter.score++;
        host.frames();
    }
}

/// <summary>
/// One still frame of a screen with the online scripts: the menu (update check, connectivity check, banner) and the
/// grown-ups' screen (links, share, banner), after their checks have decided.
/// </summary>
[MemoryDiagnoser]
public class MenuFrameBenchmarks
{
    [Params("main", "parents")]
    public string scene = "main";

    HeadlessHost host = null!;

    [GlobalSetup]
    public void setup()
    {
        host = new HeadlessHost(BenchGame.setup(BenchGame.assets));
        host.start(scene);
        host.seconds(3);
    }

    [Benchmark(Description = "still frame")]
    public void stillFrame() => host.frames();
}

/// <summary>Reading and building a level scene from its file.</summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    [Params("Level1", "Letters")]
    public string scene = "Level1";

    SceneLoader loader = null!;

    [GlobalSetup]
    public void setup() => loader = new SceneLoader(Pebblonia.Game.GameKinds.create(), BenchGame.assets, deployment: Pebblonia.Game.DeploymentSettings.offline);

    [Benchmark(Description = "load scene file")]
    public Scene loadSceneFile() => loader.inspect(scene, 0);
}

/// <summary>
/// One frame of "Level1" while the keys carry a picture from place to place: the controls found afresh, the ring
/// drawn round the place in focus, the carried piece following it.
/// </summary>
[MemoryDiagnoser]
public class KeyCarryFrameBenchmarks
{
    HeadlessHost host = null!;
    bool flip;

    [GlobalSetup]
    public void setup()
    {
        host = BenchGame.reachedFromMenu("Level1");
        host.seconds(1);
        host.key(FocusKey.Next);   // the first key shows the ring
        host.key(FocusKey.Press);  // and the second picks up the first picture
        if (host.engine.carriedByKeys is null) throw new InvalidOperationException("the keys carry no picture");
    }

    [Benchmark(Description = "frame, keys carrying a picture")]
    public void frameWithKeyCarry()
    {
        flip = !flip;
        host.key(flip ? FocusKey.Right : FocusKey.Left);
    }
}
