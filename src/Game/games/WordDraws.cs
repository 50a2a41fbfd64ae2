namespace Pebblonia.Game;

/// <summary>
/// Where the listening game's chance comes from: which words a round asks for, in what order, and where each
/// picture stands. A run draws afresh every time; a test hands the engine one with a fixed seed instead.
/// </summary>
public sealed class WordDraws
{
    public WordDraws() => random = new Random();

    public WordDraws(int seed) => random = new Random(seed);

    public Random random { get; }
}
