using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pebblonia.Tests.Services;

/// <summary>
/// Debian's nats-server with JetStream and its MQTT listener, which speaks MQTT 3.1.1 only, on free loopback ports in
/// a folder of its own; the logins it takes are given as name and password.
/// </summary>
sealed class Nats : IAsyncDisposable
{
    public static string? binary { get; } = new[] { "/usr/bin/nats-server", "/usr/sbin/nats-server" }.FirstOrDefault(File.Exists);

    public const string missing = "nats-server is not installed here (apt-get install nats-server); CI installs it and runs these tests";

    readonly Process process;
    readonly string folder;
    readonly StringBuilder output = new();

    Nats(Process process, string folder, int mqttPort)
    {
        this.process = process;
        this.folder = folder;
        this.mqttPort = mqttPort;
    }

    public int mqttPort { get; }

    public string log
    {
        get { lock (output) return output.ToString(); }
    }

    public static async Task<Nats> start(IEnumerable<(string user, string password)> logins)
    {
        string users = string.Join(",\n", logins.Select(l => $"    {{ user: \"{l.user}\", password: \"{l.password}\" }}"));
        for (int attempt = 1; ; attempt++)
        {
            string folder = Directory.CreateTempSubdirectory("pebblonia-nats-").FullName;
            int port = freePort();
            File.WriteAllText(Path.Combine(folder, "nats.conf"), $$"""
                listen: "127.0.0.1:-1"
                server_name: "pebblonia-test"
                jetstream { store_dir: "{{folder}}/jetstream" }
                mqtt { listen: "127.0.0.1:{{port}}" }
                authorization { users: [
                {{users}}
                ] }
                """);
            var process = Process.Start(new ProcessStartInfo(binary!, ["-c", Path.Combine(folder, "nats.conf")])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            var nats = new Nats(process, folder, port);
            process.OutputDataReceived += (_, e) => { lock (nats.output) nats.output.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { lock (nats.output) nats.output.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var waited = Stopwatch.StartNew();
            while (!process.HasExited && waited.Elapsed < Wait.longest && !await accepts(port)) await Task.Delay(20);
            if (!process.HasExited && await accepts(port)) return nats;
            string printed = nats.log;
            await nats.DisposeAsync();
            // Another test may take the port between its choosing and the server's binding it.
            if (attempt >= 3 || !printed.Contains("address already in use", StringComparison.OrdinalIgnoreCase))
                Assert.Fail($"nats-server did not start on port {port}:\n{printed}");
        }
    }

    static int freePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    static async Task<bool> accepts(int port)
    {
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await socket.ConnectAsync(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited) process.Kill();
        await process.WaitForExitAsync();
        process.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}

/// <summary>A test that needs nats-server; skipped, saying so, only where it is not installed.</summary>
sealed class NeedsNatsAttribute : FactAttribute
{
    public NeedsNatsAttribute()
    {
        if (Nats.binary is null) Skip = Nats.missing;
    }
}
