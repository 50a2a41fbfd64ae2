using BenchmarkDotNet.Attributes;
using Pebblonia.Desktop;

namespace Pebblonia.Bench;

/// <summary>
/// Rasterising the game font at every size it is drawn, coverage rasters and the distance field, as the game does on
/// worker threads while its window opens; the first frame waits for it.
/// </summary>
[MemoryDiagnoser]
public class FontBenchmarks
{
    readonly string font = Path.Combine(BenchGame.assets, "fonts", "Andika-Regular.ttf");

    [Benchmark(Description = "rasterise the font at every size")]
    public void rasterise() => GameFont.rasterise(font)!.discard();
}
