using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Pebblonia.ServicesHost;

/// <summary>
/// The services a deployment would give the game, on loopback: an HTTP server (<see cref="HttpRoutes"/>) and the push
/// service's MQTT broker (<see cref="PushService"/>). The command line runs one; tests start their own on free ports.
/// </summary>
public sealed class LocalServices : IAsyncDisposable
{
    readonly WebApplication http;
    readonly PushService push;
    readonly SemaphoreSlim brokerGate = new(1, 1);
    PushBroker? broker;
    bool httpStarted;
    volatile string version;
    volatile int status = StatusCodes.Status200OK;

    LocalServices(HostOptions options)
    {
        this.options = options;
        version = options.version;
        push = new PushService(options);
        mqttPort = options.mqttPort;
        http = LoopbackServer.builder(options.httpPort).Build();
        HttpRoutes.map(http, this);
    }

    public static async Task<LocalServices> start(HostOptions options)
    {
        var services = new LocalServices(options);
        try
        {
            await services.http.StartAsync();
            services.httpStarted = true;
            services.httpBase = new Uri($"http://127.0.0.1:{LoopbackServer.boundPort(services.http)}/");
            await services.startBroker();
            return services;
        }
        catch
        {
            await services.DisposeAsync();
            throw;
        }
    }

    public HostOptions options { get; }

    /// <summary>Where the HTTP server answers, ending in '/': <c>new Uri(httpBase, "version.txt")</c>.</summary>
    public Uri httpBase { get; private set; } = new("http://127.0.0.1/");

    /// <summary>The broker's port; it keeps this port across <see cref="stopBroker"/> and <see cref="startBroker"/>.</summary>
    public int mqttPort { get; private set; }

    /// <summary>The body of /version.txt, served byte for byte as UTF-8.</summary>
    public string versionText
    {
        get => version;
        set => version = value;
    }

    /// <summary>200 serves <see cref="versionText"/>; any other status makes /version.txt answer with it instead.</summary>
    public int versionStatus
    {
        get => status;
        set => status = value;
    }

    public bool brokerRunning => broker is not null;

    /// <summary>Stops the broker, disconnecting every device, as when the push service goes away.</summary>
    public async Task stopBroker()
    {
        await brokerGate.WaitAsync();
        try
        {
            if (broker is null) return;
            await broker.stop();
            broker = null;
        }
        finally
        {
            brokerGate.Release();
        }
    }

    /// <summary>Starts the broker again on the same port; nothing happens when it runs.</summary>
    public async Task startBroker()
    {
        await brokerGate.WaitAsync();
        try
        {
            if (broker is not null) return;
            broker = await PushBroker.start(mqttPort, push);
            mqttPort = broker.port;
        }
        finally
        {
            brokerGate.Release();
        }
    }

    /// <summary>Every device login is withdrawn, as when the service loses its records: devices register again.</summary>
    public void forgetRegistrations() => push.forgetRegistrations();

    /// <summary>Registrations answered so far.</summary>
    public int answeredRegistrations => push.answeredRegistrations;

    /// <summary>Whether the device with that token (its login) is connected and would get a message sent to it now.</summary>
    public bool isListening(string token) => push.isListening(token);

    /// <summary>Connections refused so far, for a wrong login or client id.</summary>
    public int refusedConnections => push.refusedConnections;

    /// <summary>
    /// Sends a push message to the device holding a token, or to every device when none is given, as the service
    /// itself; throws when the broker is stopped.
    /// </summary>
    public Task publish(string from, IReadOnlyDictionary<string, string>? data = null, string? toToken = null) =>
        push.publish(toToken is null ? PushTopics.Everyone : PushTopics.to(toToken), PushPayload.encode(from, data));

    public async ValueTask DisposeAsync()
    {
        await stopBroker();
        if (httpStarted) await http.StopAsync();
        await http.DisposeAsync();
    }
}
