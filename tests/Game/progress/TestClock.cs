namespace Pebblonia.Tests.Game.Progress;

/// <summary>The record's clock in tests: moved by hand, in UTC, so a week of play takes no time.</summary>
sealed class TestClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset now { get; set; } = start;

    public static TestClock monday() => new(new DateTimeOffset(2027, 1, 4, 9, 0, 0, TimeSpan.Zero));

    public override DateTimeOffset GetUtcNow() => now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void days(double n) => now = now.AddDays(n);
}
