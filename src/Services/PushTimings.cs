namespace Pebblonia.Services;

/// <summary>How long the push client waits for each answer of the broker, and how it backs off between tries.</summary>
public sealed record PushTimings
{
    /// <summary>From opening the connection to the broker's acceptance.</summary>
    public TimeSpan connect { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>For the broker to acknowledge one subscription or publication.</summary>
    public TimeSpan answer { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>For the answer to a registration, with the device's login, after the registration was acknowledged.</summary>
    public TimeSpan registration { get; init; } = TimeSpan.FromSeconds(10);

    public TimeSpan firstRetry { get; init; } = TimeSpan.FromSeconds(0.5);
    public TimeSpan longestRetry { get; init; } = TimeSpan.FromSeconds(30);

    public static PushTimings standard { get; } = new();
}
