namespace Pebblonia.PushLoad;

/// <summary>The broker's resident memory, read from /proc: the sum over its processes (one per node of a cluster).</summary>
public static class BrokerMemory
{
    /// <summary>Kibibytes resident, or null when a process is gone or none was named.</summary>
    public static long? residentKiB(IReadOnlyList<int> pids)
    {
        if (pids.Count == 0) return null;
        long total = 0;
        foreach (int pid in pids)
        {
            string? line;
            try
            {
                line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            }
            catch (IOException) { return null; }
            catch (UnauthorizedAccessException) { return null; }
            if (line is null || !long.TryParse(line["VmRSS:".Length..].Trim().Split(' ')[0], out long kib)) return null;
            total += kib;
        }
        return total;
    }

    public static string describe(long? kib) => kib is null ? "unknown" : $"{kib.Value / 1024.0:0.0} MiB";
}
