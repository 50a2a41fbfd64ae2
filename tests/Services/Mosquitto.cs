using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pebblonia.Tests.Services;

/// <summary>
/// Debian's mosquitto, run on two free loopback ports with the push service's configuration from tools/mosquitto,
/// exactly as shipped but for the ports, the user it runs as and a copy of the dynamic security file of its own.
/// </summary>
sealed class Mosquitto : IAsyncDisposable
{
    public const string missing = "mosquitto is not installed here (apt-get install mosquitto); CI installs it and runs these tests";
    public const string pluginPath = "/usr/lib/x86_64-linux-gnu/mosquitto_dynamic_security.so";

    /// <summary>Why these tests cannot run here, or null: they need the broker and its dynamic security plugin where Debian puts it.</summary>
    public static string? unavailable => binary is null ? missing
        : !File.Exists(pluginPath) ? $"mosquitto's dynamic security plugin is not at {pluginPath} (Debian's mosquitto package puts it there); CI has it"
        : null;
    const string shippedListener = "listener 1883 127.0.0.1";
    const string shippedRegistrationListener = "listener 1884 127.0.0.1";
    const string shippedPluginFile = "plugin_opt_config_file /tmp/pebblonia-push/dynamic-security.json";

    readonly Process process;

    Mosquitto(Process process, int port, int registrationPort, string folder)
    {
        this.process = process;
        this.port = port;
        this.registrationPort = registrationPort;
        this.folder = folder;
    }

    /// <summary>The device listener, where the client id is the login.</summary>
    public int port { get; }

    /// <summary>The registration listener, where the client id is the one a client chose.</summary>
    public int registrationPort { get; }

    public int pid => process.Id;

    readonly string folder;
    readonly StringBuilder output = new();

    /// <summary>What the broker printed so far.</summary>
    public string log
    {
        get { lock (output) return output.ToString(); }
    }

    /// <summary>The broker's executable, or null when it is not installed (Debian puts it in /usr/sbin).</summary>
    public static string? binary { get; } = find();

    static string? find()
    {
        var dirs = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Concat(["/usr/sbin", "/usr/local/sbin"]);
        return dirs.Where(d => d.Length > 0).Select(d => Path.Combine(d, "mosquitto")).FirstOrDefault(File.Exists);
    }

    /// <summary>Starts the broker; <paramref name="pluginText"/>, when given, replaces the shipped plugin file's text.</summary>
    public static async Task<Mosquitto> start(string? pluginText = null)
    {
        string shipped = File.ReadAllText(Path.Combine(Repo.root, "tools", "mosquitto", "mosquitto.conf"));
        Assert.Contains(shippedListener, shipped);
        Assert.Contains(shippedRegistrationListener, shipped);
        Assert.Contains(shippedPluginFile, shipped);
        Assert.Contains($"plugin {pluginPath}", shipped);
        var (port, registrationPort) = twoFreePorts();
        string folder = Directory.CreateTempSubdirectory("pebblonia-mosquitto-").FullName;
        string config = Path.Combine(folder, "mosquitto.conf");
        // The plugin writes its file back on every change, so each broker has a copy of the shipped one.
        string pluginFile = Path.Combine(folder, "dynamic-security.json");
        if (pluginText is null) File.Copy(Path.Combine(Repo.root, "tools", "mosquitto", "dynamic-security.json"), pluginFile);
        else File.WriteAllText(pluginFile, pluginText);
        // Started as root, mosquitto would read its password file as the mosquitto user, who may not see into the
        // checkout (a home folder); the tests' broker stays the user that runs them.
        File.WriteAllText(config, shipped
            .Replace(shippedListener, $"listener {port} 127.0.0.1")
            .Replace(shippedRegistrationListener, $"listener {registrationPort} 127.0.0.1")
            .Replace(shippedPluginFile, $"plugin_opt_config_file {pluginFile}")
            + $"\nuser {Environment.UserName}\nlog_type error\nlog_type warning\nlog_type notice\n");
        // The shipped file names its password and ACL files from the repository root, where it is meant to start.
        var info = new ProcessStartInfo(binary!, ["-c", config])
        {
            WorkingDirectory = Repo.root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var process = Process.Start(info)!;
        var broker = new Mosquitto(process, port, registrationPort, folder);
        var output = broker.output;
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var waited = Stopwatch.StartNew();
        while (!await accepts(port) || !await accepts(registrationPort))
        {
            if (process.HasExited || waited.Elapsed > Wait.longest)
            {
                await broker.DisposeAsync();
                Assert.Fail($"mosquitto did not start on ports {port} and {registrationPort}:\n{broker.log}");
            }
            await Task.Delay(20);
        }
        return broker;
    }

    // Both held at once, so the two differ.
    static (int, int) twoFreePorts()
    {
        var one = new TcpListener(IPAddress.Loopback, 0);
        var two = new TcpListener(IPAddress.Loopback, 0);
        one.Start();
        two.Start();
        var ports = (((IPEndPoint)one.LocalEndpoint).Port, ((IPEndPoint)two.LocalEndpoint).Port);
        one.Stop();
        two.Stop();
        return ports;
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

/// <summary>A test that needs the mosquitto broker; skipped, saying so, only where it is not installed.</summary>
sealed class NeedsMosquittoAttribute : FactAttribute
{
    public NeedsMosquittoAttribute()
    {
        if (Mosquitto.unavailable is { } why) Skip = why;
    }
}

/// <summary>The same for a table of cases.</summary>
sealed class NeedsMosquittoTheoryAttribute : TheoryAttribute
{
    public NeedsMosquittoTheoryAttribute()
    {
        if (Mosquitto.unavailable is { } why) Skip = why;
    }
}
