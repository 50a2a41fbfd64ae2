using System.Diagnostics;

namespace Pebblonia.PushLoad;

/// <summary>Every delivery's time from publishing to arriving, by kind, and any message heard twice or out of place.</summary>
public sealed class Deliveries(int devices)
{
    readonly long[] one = new long[devices], everyone = new long[devices];
    int ones, everyones, twice, misplaced;

    public void toOne(long ticks) => one[Interlocked.Increment(ref ones) - 1] = ticks;
    public void toEveryone(long ticks) => everyone[Interlocked.Increment(ref everyones) - 1] = ticks;
    public void again() => Interlocked.Increment(ref twice);
    public void strange() => Interlocked.Increment(ref misplaced);

    public int deliveredToOne => Volatile.Read(ref ones);
    public int deliveredToEveryone => Volatile.Read(ref everyones);
    public int heardTwice => Volatile.Read(ref twice);
    public int heardMisplaced => Volatile.Read(ref misplaced);

    public Timing toOneTiming => Timing.of(one.AsSpan(0, deliveredToOne));
    public Timing toEveryoneTiming => Timing.of(everyone.AsSpan(0, deliveredToEveryone));
    public Timing allTiming => Timing.of([.. one.AsSpan(0, deliveredToOne), .. everyone.AsSpan(0, deliveredToEveryone)]);
}

/// <summary>Median, 99th percentile and slowest of a set of delivery times, in milliseconds.</summary>
public readonly record struct Timing(double median, double p99, double slowest)
{
    public static Timing of(ReadOnlySpan<long> ticks)
    {
        if (ticks.IsEmpty) return new(double.NaN, double.NaN, double.NaN);
        var sorted = ticks.ToArray();
        Array.Sort(sorted);
        double ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        // Nearest rank: the value at or above which 1 % of the deliveries lie.
        int p99 = (int)Math.Ceiling(sorted.Length * 0.99) - 1;
        return new(ms(sorted[(sorted.Length - 1) / 2]), ms(sorted[p99]), ms(sorted[^1]));
    }

    public override string ToString() => $"median {median:0.0} ms, p99 {p99:0.0} ms, slowest {slowest:0.0} ms";
}
