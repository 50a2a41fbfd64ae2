using BenchmarkDotNet.Attributes;
using Pebblonia.Platform;

namespace Pebblonia.Bench;

/// <summary>One frame of "Level1" while a child drags a picture: hooks, tasks, overlay pass and draw-list collection.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    HeadlessHost host = null!;
    Vec2 a, b;
    bool flip;

    [GlobalSetup]
    public void setup()
    {
        host = new HeadlessHost(BenchGame.setup(BenchGame.assets));
        host.start("Level1");
        host.frames();
        a = (Vec2)host.node("pieces/apple").worldPosition;
        b = a + new Vec2(0.25f, 0.5f);
        host.press(a);
    }

    [Benchmark(Description = "Level1 frame, drag under way")]
    public void frameWithDrag()
    {
        flip = !flip;
        host.dragTo(flip ? b : a);
    }
}

/// <summary>Reading and building the "Level1" scene from its file.</summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    SceneLoader loader = null!;

    [GlobalSetup]
    public void setup() => loader = new SceneLoader(Pebblonia.Game.GameKinds.create(), BenchGame.assets);

    [Benchmark(Description = "load Level1 scene file")]
    public Scene loadLevel1() => loader.load("Level1", 0, null);
}
