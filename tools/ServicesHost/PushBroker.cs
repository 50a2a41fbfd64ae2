using System.IO.Pipelines;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.DependencyInjection;
using MQTTnet.AspNetCore;
using MQTTnet.Server;
using Pebblonia.Services;

namespace Pebblonia.ServicesHost;

/// <summary>One run of the MQTT broker, from start to stop; a restart makes a new one on the same port.</summary>
sealed class PushBroker
{
    readonly WebApplication app;
    readonly MqttServer server;
    readonly PushService service;

    PushBroker(WebApplication app, MqttServer server, PushService service, int port)
    {
        this.app = app;
        this.server = server;
        this.service = service;
        this.port = port;
    }

    public int port { get; }

    public static async Task<PushBroker> start(int port, PushService service)
    {
        // MQTTnet's own listener is left out: it would also listen on every IPv6 address.
        var builder = LoopbackServer.builder(port, l =>
        {
            l.Use(next => connection =>
            {
                connection.Transport = new SizeLimitedTransport(connection.Transport);
                return next(connection);
            });
            l.UseMqtt();
        });
        builder.Services.AddHostedMqttServer(o => o.WithoutDefaultEndpoint());
        builder.Services.AddMqttConnectionHandler();
        builder.Services.AddConnections();
        var app = builder.Build();
        var server = app.Services.GetRequiredService<MqttServer>();
        service.attach(server);
        try
        {
            await app.StartAsync();
            // The broker itself starts once the host reports it has started; connections before that would be dropped.
            for (var waited = System.Diagnostics.Stopwatch.StartNew(); !server.IsStarted; await Task.Delay(5))
                if (waited.Elapsed > TimeSpan.FromSeconds(5)) throw new InvalidOperationException("the MQTT broker did not start");
            return new PushBroker(app, server, service, LoopbackServer.boundPort(app));
        }
        catch
        {
            service.detach();
            await app.DisposeAsync();
            throw;
        }
    }

    /// <summary>Disconnects every client first: Kestrel would otherwise wait for the open connections to end.</summary>
    public async Task stop()
    {
        service.detach();
        await server.StopAsync(new MqttServerStopOptions());
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

/// <summary>
/// A connection whose incoming packets are held to the size limit: one announced larger closes the connection before
/// its body is read, so no client can make the broker hold a 100 MB message.
/// </summary>
sealed class SizeLimitedTransport(IDuplexPipe inner) : IDuplexPipe
{
    public PipeReader Input { get; } = PipeReader.Create(new MqttPacketLimit(inner.Input.AsStream()));
    public PipeWriter Output => inner.Output;
}
