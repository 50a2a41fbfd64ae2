using Pebblonia.Platform;

namespace Pebblonia.Services;

/// <summary>The real services of a desktop run, made from the deployment's settings: HTTP, the network, push messages.</summary>
public sealed class OnlineServices : IAsyncDisposable
{
    readonly HttpDownloader http;
    MqttPushClient? pushClient;

    OnlineServices(Deployment deployment, Log log)
    {
        this.deployment = deployment;
        http = new HttpDownloader(log: log);
        push = new PushEvents(mainThread);
    }

    public Deployment deployment { get; }
    public MainThread mainThread { get; } = new();
    public PushEvents push { get; }

    /// <summary>What scripts reach of these services: downloads, the network, push events.</summary>
    public ServiceList services => ServiceList.empty.with<IDownloader>(http).with<INetwork>(new MachineNetwork()).with(push);

    /// <summary>The push client keeps its own login in the file <paramref name="pushLogin"/>, when one is given.</summary>
    public static OnlineServices start(Deployment deployment, Log log, string? pushLogin = null)
    {
        var services = new OnlineServices(deployment, log);
        var credentials = new PushCredentialFile(pushLogin, log);
        services.pushClient = new MqttPushClient(services.deployment, services.push, log, credentials: credentials);
        services.pushClient.start();
        return services;
    }

    public async ValueTask DisposeAsync()
    {
        if (pushClient is not null) await pushClient.DisposeAsync();
        http.Dispose();
    }
}
