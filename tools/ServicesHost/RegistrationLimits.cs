namespace Pebblonia.ServicesHost;

/// <summary>
/// How often the registration login, which every game has and so anyone has, may ask for a login: a few times per
/// connection and a few dozen at once per source address, then slowly. The same as tools/mosquitto/pebblonia_logins.c
/// holds mosquitto to. Its memory is bounded: past <see cref="MaxKeys"/> buckets the idle ones (full again) go.
/// </summary>
sealed class RegistrationLimits
{
    public readonly record struct Limit(double burst, double perSecond);

    public static readonly Limit perConnection = new(3, 0.1);
    public static readonly Limit perSource = new(60, 5);
    const int MaxKeys = 65_536;

    readonly object gate = new();
    readonly Dictionary<string, (double tokens, double at)> buckets = new(StringComparer.Ordinal);
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Whether a registration from that connection and address may go ahead; it is counted when it may.</summary>
    public bool take(string clientId, string source)
    {
        lock (gate)
        {
            double now = clock.Elapsed.TotalSeconds;
            if (buckets.Count >= MaxKeys) forgetIdle(now);
            string connection = "c:" + clientId, address = "a:" + source;
            if (tokens(connection, perConnection, now) < 1 || tokens(address, perSource, now) < 1) return false;
            buckets[connection] = (tokens(connection, perConnection, now) - 1, now);
            buckets[address] = (tokens(address, perSource, now) - 1, now);
            return true;
        }
    }

    double tokens(string key, Limit limit, double now) =>
        buckets.TryGetValue(key, out var b) ? Math.Min(limit.burst, b.tokens + (now - b.at) * limit.perSecond) : limit.burst;

    void forgetIdle(double now)
    {
        // A bucket idle long enough to be full again says nothing; dropping it changes no answer.
        double longest = Math.Max(perConnection.burst / perConnection.perSecond, perSource.burst / perSource.perSecond);
        foreach (var key in buckets.Where(b => now - b.Value.at >= longest).Select(b => b.Key).ToList()) buckets.Remove(key);
        if (buckets.Count >= MaxKeys) buckets.Clear();
    }
}
