using MQTTnet.Formatter;
using Pebblonia.Services;
using Pebblonia.ServicesHost;

namespace Pebblonia.PushLoad;

/// <summary>What one load run does, from the command line or a test.</summary>
public sealed record LoadOptions
{
    public const string Usage = """
        Usage: PushLoad [--devices N] [--broker HOST:PORT]... [--registration-port N] [--broker-pid PID]...
                        [--concurrency N] [--wait SECONDS] [--register-user U --register-password P]
                        [--sender-user U --sender-password P] [--logins FILE] [--mqtt 5|3.1.1] [--rejoin N]
          Connects N devices to the push service (spread over the device listeners given, 127.0.0.1:1883 unless
          given), registers each through the token service on the registration listener (the device port unless given),
          sends one message to each and one to everyone, and prints what arrived, how fast, and the broker's
          memory (the resident memory of the processes given). With --logins, devices take the logins of FILE
          ("login password" lines, made beforehand) instead of registering, over MQTT 5 or 3.1.1. With --rejoin,
          every device then disconnects and comes back under its login, N at once, as after a broker restart.
        """;

    public int devices { get; init; } = 100;
    public IReadOnlyList<(string host, int port)> brokers { get; init; } = [("127.0.0.1", 1883)];
    /// <summary>The registration listener on every broker; none means each broker's device port (a cluster node takes both).</summary>
    public int? registrationPort { get; init; }
    public MqttProtocolVersion protocol { get; init; } = MqttProtocolVersion.V500;

    /// <summary>Logins made beforehand, for a broker without the token service's plugin; null to register each device.</summary>
    public string? loginsFile { get; init; }
    /// <summary>
    /// Left empty, it makes BrokerMemory.residentKiB answer null, which is described as "unknown".
    /// </summary>
    public IReadOnlyList<int> brokerPids { get; init; } = [];

    /// <summary>Devices joining at once: each join is a connection and three round trips.</summary>
    public int concurrency { get; init; } = 200;

    /// <summary>Messages to single devices the sender has in flight at once, under the broker's receive maximum (mosquitto's is 20).</summary>
    public int sendersInFlight { get; init; } = 16;

    /// <summary>When above 0, every device then disconnects and comes back under its login, this many at once.</summary>
    public int rejoinAtOnce { get; init; }

    public TimeSpan wait { get; init; } = TimeSpan.FromSeconds(60);
    public string registerUser { get; init; } = new HostOptions().registerUser;
    public string registerPassword { get; init; } = new HostOptions().registerPassword;
    public string senderUser { get; init; } = HostOptions.DefaultSenderUser;
    public string senderPassword { get; init; } = HostOptions.DefaultSenderPassword;

    /// <summary>The broker's listeners; on a broker without a registration listener the sender uses the device listener.</summary>
    public IReadOnlyList<BrokerEndpoint> endpoints =>
        [.. brokers.Select(b => new BrokerEndpoint(b.host, b.port, loginsFile is null ? registrationPort ?? b.port : b.port, protocol))];

    /// <summary>
    /// Evaluated at each access, so with a logins file each access calls read again; keep the
    /// result if one instance should serve the whole run.
    /// </summary>
    public Registration registration => loginsFile is null
        ? new OwnLoginRegistration(registerUser, registerPassword)
        : MadeLoginRegistration.read(loginsFile);

    /// <summary>The options, or null with a problem to show (empty when help was asked for).</summary>
    public static LoadOptions? parse(string[] args, out string problem)
    {
        var o = new LoadOptions();
        var brokers = new List<(string, int)>();
        var pids = new List<int>();
        bool take(string flag, string value) => flag switch
        {
            "--devices" when positive(value, out int n) => set(o = o with { devices = n }),
            "--broker" when MqttBrokerAddress.tryParse(value, out var host, out int port) => set(brokers.Add, (host, port)),
            "--mqtt" when value is "5" => set(o = o with { protocol = MqttProtocolVersion.V500 }),
            "--mqtt" when value is "3.1.1" => set(o = o with { protocol = MqttProtocolVersion.V311 }),
            "--broker-pid" when positive(value, out int pid) => set(pids.Add, pid),
            "--rejoin" when positive(value, out int n) => set(o = o with { rejoinAtOnce = n }),
            "--concurrency" when positive(value, out int n) => set(o = o with { concurrency = n }),
            "--wait" when positive(value, out int s) => set(o = o with { wait = TimeSpan.FromSeconds(s) }),
            "--registration-port" when positive(value, out int n) => set(o = o with { registrationPort = n }),
            "--register-user" => set(o = o with { registerUser = value }),
            "--register-password" => set(o = o with { registerPassword = value }),
            "--logins" => set(o = o with { loginsFile = value }),
            "--sender-user" => set(o = o with { senderUser = value }),
            "--sender-password" => set(o = o with { senderPassword = value }),
            _ => false,
        };
        if (!FlagLoop.run(args, 0, take, out problem)) return null;
        if (brokers.Count > 0) o = o with { brokers = brokers };
        problem = "";
        return o with { brokerPids = pids };
    }

    /// <summary>
    /// The assignment passed as argument has already run by the time this is called; returning true
    /// lets it stand as a switch arm.
    /// </summary>
    static bool set<T>(T _) => true;
    static bool set<T>(Action<T> add, T item)
    {
        add(item);
        return true;
    }

    /// <summary>
    /// Text that is no whole number or overflows an int fails like zero does: "1.5" and
    /// "3000000000" are both refused.
    /// </summary>
    static bool positive(string text, out int n) => int.TryParse(text, out n) && n > 0;
}
