using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Pebblonia.Tests.Services;

/// <summary>
/// Debian's mosquitto, run on a free loopback port with the push service's configuration from tools/mosquitto,
/// exactly as shipped but for the port and the user it runs as.
/// </summary>
sealed class Mosquitto : IAsyncDisposable
{
    public const string missing = "mosquitto is not installed here (apt-get install mosquitto); CI installs it and runs these tests";
    const string shippedListener = "listener 1883 127.0.0.1";

    readonly Process process;

    Mosquitto(Process process, int port, string configFile)
    {
        this.process = process;
        this.port = port;
        this.configFile = configFile;
    }

    public int port { get; }
    public int pid => process.Id;
    readonly string configFile;

    /// <summary>The broker's executable, or null when it is not installed (Debian puts it in /usr/sbin).</summary>
    public static string? binary { get; } = find();

    static string? find()
    {
        var dirs = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Concat(["/usr/sbin", "/usr/local/sbin"]);
        return dirs.Where(d => d.Length > 0).Select(d => Path.Combine(d, "mosquitto")).FirstOrDefault(File.Exists);
    }

    public static async Task<Mosquitto> start()
    {
        string shipped = File.ReadAllText(Path.Combine(Repo.root, "tools", "mosquitto", "mosquitto.conf"));
        Assert.Contains(shippedListener, shipped);
        int port = freePort();
        string config = Path.Combine(Path.GetTempPath(), $"pebblonia-mosquitto-{Guid.NewGuid():N}.conf");
        // Started as root, mosquitto would read its password file as the mosquitto user, who may not see into the
        // checkout (a home folder); the tests' broker stays the user that runs them.
        File.WriteAllText(config, shipped.Replace(shippedListener, $"listener {port} 127.0.0.1") + $"\nuser {Environment.UserName}\n");
        // The shipped file names its password and ACL files from the repository root, where it is meant to start.
        var info = new ProcessStartInfo(binary!, ["-c", config])
        {
            WorkingDirectory = Repo.root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var process = Process.Start(info)!;
        var output = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var broker = new Mosquitto(process, port, config);
        var waited = Stopwatch.StartNew();
        while (!await accepts(port))
        {
            if (process.HasExited || waited.Elapsed > Wait.longest)
            {
                await broker.DisposeAsync();
                lock (output) Assert.Fail($"mosquitto did not start on port {port}:\n{output}");
            }
            await Task.Delay(20);
        }
        return broker;
    }

    static int freePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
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
        File.Delete(configFile);
    }
}

/// <summary>A test that needs the mosquitto broker; skipped, saying so, only where it is not installed.</summary>
sealed class NeedsMosquittoAttribute : FactAttribute
{
    public NeedsMosquittoAttribute()
    {
        if (Mosquitto.binary is null) Skip = Mosquitto.missing;
    }
}
