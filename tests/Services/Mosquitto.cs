using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Pebblonia.ServicesHost;

namespace Pebblonia.Tests.Services;

/// <summary>
/// Debian's mosquitto, run on two free loopback ports with the push service's configuration from tools/mosquitto,
/// exactly as shipped but for the ports, the user it runs as, and the device login plugin built from
/// tools/mosquitto with a key of its own.
/// </summary>
sealed class Mosquitto : IAsyncDisposable
{
    public const string missing = "mosquitto is not installed here (apt-get install mosquitto); CI installs it and runs these tests";

    /// <summary>Why these tests cannot run here, or null: they need the broker and what builds its plugin.</summary>
    public static string? unavailable => binary is null ? missing
        : !File.Exists("/usr/include/mosquitto_broker.h") || !File.Exists("/usr/include/mosquitto.h") || !File.Exists("/usr/include/openssl/hmac.h")
            ? "the device login plugin needs gcc, mosquitto-dev, libmosquitto-dev and libssl-dev to build (apt-get install them); CI has them"
        : null;
    const string shippedListener = "listener 1883 127.0.0.1";
    const string shippedRegistrationListener = "listener 1884 127.0.0.1";
    const string shippedPlugin = "plugin /tmp/pebblonia-push/pebblonia_logins.so";
    const string shippedKeyFile = "plugin_opt_key_file /tmp/pebblonia-push/device-login.key";
    const string shippedPersistence = "persistence_location /tmp/pebblonia-push/";

    /// <summary>The plugin, built once for every broker of this test run.</summary>
    static readonly Lazy<string> plugin = new(build);

    Process process = null!;
    readonly string config;

    Mosquitto(int port, int registrationPort, string folder, string config, DeviceLogins logins)
    {
        this.port = port;
        this.registrationPort = registrationPort;
        this.folder = folder;
        this.config = config;
        this.logins = logins;
    }

    /// <summary>The logins this broker's plugin takes: its key.</summary>
    public DeviceLogins logins { get; }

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

    /// <summary>For a crowd of simulated devices that all come from this machine's one address.</summary>
    public const string oneSourceForAll = "plugin_opt_per_source 1000000\nplugin_opt_per_source_rate 1000000";

    /// <summary>Starts the broker; <paramref name="extra"/> is added to the shipped configuration (after its one plugin).</summary>
    public static async Task<Mosquitto> start(string extra = "")
    {
        string shipped = File.ReadAllText(Path.Combine(Repo.root, "tools", "mosquitto", "mosquitto.conf"));
        foreach (var line in new[] { shippedListener, shippedRegistrationListener, shippedPlugin, shippedKeyFile, shippedPersistence }) Assert.Contains(line, shipped);
        // Another test may take a port between its choosing and mosquitto's binding it: then new ports are chosen.
        for (int attempt = 1; ; attempt++)
        {
            var (port, registrationPort) = twoFreePorts();
            string folder = Directory.CreateTempSubdirectory("pebblonia-mosquitto-").FullName;
            string config = Path.Combine(folder, "mosquitto.conf");
            string key = Path.Combine(folder, "device-login.key");
            DeviceLogins.writeNewKeyFile(key);
            // Started as root, mosquitto would read its password file as the mosquitto user, who may not see into the
            // checkout (a home folder); the tests' broker stays the user that runs them.
            File.WriteAllText(config, shipped
                .Replace(shippedListener, $"listener {port} 127.0.0.1")
                .Replace(shippedRegistrationListener, $"listener {registrationPort} 127.0.0.1")
                .Replace(shippedPlugin, $"plugin {plugin.Value}")
                .Replace(shippedKeyFile, $"plugin_opt_key_file {key}")
                .Replace(shippedPersistence, $"persistence_location {folder}/")
                + $"\nuser {Environment.UserName}\nlog_type error\nlog_type warning\nlog_type notice\n{extra}\n");
            var broker = new Mosquitto(port, registrationPort, folder, config, DeviceLogins.fromFile(key));
            broker.process = broker.run(config);
            if (await broker.listening(failQuietly: attempt < 3)) return broker;
            await broker.DisposeAsync();
        }
    }

    // The shipped file names its password and ACL files from the repository root, where it is meant to start.
    Process run(string configFile)
    {
        var process = Process.Start(new ProcessStartInfo(binary!, ["-c", configFile])
        {
            WorkingDirectory = Repo.root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Waits until both listeners accept; false when the broker could not bind a port and <paramref name="failQuietly"/>.</summary>
    async Task<bool> listening(bool failQuietly = false)
    {
        var waited = Stopwatch.StartNew();
        while (process.HasExited || !await accepts(port) || !await accepts(registrationPort))
        {
            if (process.HasExited || waited.Elapsed > Wait.longest)
            {
                // Its last lines (why it stopped) arrive with its exit.
                using (var quick = new CancellationTokenSource(TimeSpan.FromSeconds(2)))
                    try { await process.WaitForExitAsync(quick.Token); }
                    catch (OperationCanceledException) { /* still running: it did not answer in time */ }
                string printed = log;
                if (failQuietly && printed.Contains("Address already in use", StringComparison.Ordinal)) return false;
                await DisposeAsync();
                Assert.Fail($"mosquitto did not start on ports {port} and {registrationPort}:\n{printed}");
            }
            await Task.Delay(20);
        }
        return true;
    }

    /// <summary>Stops the broker, with SIGKILL or SIGTERM; <see cref="startAgain"/> brings it back.</summary>
    public async Task stop(bool kill)
    {
        if (kill) process.Kill();
        else Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
        await process.WaitForExitAsync();
    }

    /// <summary>Starts the stopped broker again on the same ports and files.</summary>
    public async Task startAgain()
    {
        process.Dispose();
        process = run(config);
        await listening();
    }

    static string build()
    {
        string into = Directory.CreateTempSubdirectory("pebblonia-mosquitto-plugin-").FullName;
        // Gone with the test run; a broker that has loaded it keeps its copy.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(into, recursive: true); }
            catch (IOException) { /* left for the system's cleaning of temporary files */ }
        };
        using var gcc = Process.Start(new ProcessStartInfo("bash", [Path.Combine(Repo.root, "tools", "mosquitto", "build-plugin.sh"), into])
        {
            RedirectStandardError = true,
        })!;
        string errors = gcc.StandardError.ReadToEnd();
        gcc.WaitForExit();
        Assert.True(gcc.ExitCode == 0, $"the device login plugin did not build:\n{errors}");
        return Path.Combine(into, "pebblonia_logins.so");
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
