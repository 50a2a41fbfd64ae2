using System.Diagnostics;
using MQTTnet;
using MQTTnet.Protocol;
using Pebblonia.ServicesHost;

namespace Pebblonia.PushLoad;

/// <summary>One simulated device: a connection of its own, and the messages it hears, timed as they arrive.</summary>
public sealed class Device : IDisposable
{
    readonly Deliveries deliveries;
    int heardOne, heardEveryone, dropped;

    public Device(int index, Deliveries deliveries)
    {
        this.index = index;
        this.deliveries = deliveries;
        client.ApplicationMessageReceivedAsync += received;
        client.DisconnectedAsync += _ =>
        {
            // The registration's own connection closes by design; only the device's connection counts.
            if (listening) Interlocked.Exchange(ref dropped, 1);
            return Task.CompletedTask;
        };
    }

    public int index { get; }
    public IMqttClient client { get; } = new MqttClientFactory().CreateMqttClient();

    /// <summary>The token its own messages go to (its login), once it has one.</summary>
    public string? token { get; set; }

    /// <summary>True once it has subscribed under its own login.</summary>
    public bool listening { get; set; }

    /// <summary>True when the broker dropped the device after it joined.</summary>
    public bool wasDropped => Volatile.Read(ref dropped) > 0;

    /// <summary>How it last connected, to come back the same way.</summary>
    public MqttClientOptions? options { get; private set; }

    public async Task connect(MqttClientOptions options, CancellationToken cancel)
    {
        this.options = options;
        var connected = await client.ConnectAsync(options, cancel);
        if (connected.ResultCode != MqttClientConnectResultCode.Success)
            throw new InvalidOperationException($"the broker refused the connection ({connected.ResultCode})");
    }

    public async Task subscribe(CancellationToken cancel, params string[] topics)
    {
        var request = new MqttClientSubscribeOptionsBuilder();
        foreach (var topic in topics) request.WithTopicFilter(topic, MqttQualityOfServiceLevel.AtLeastOnce);
        var result = await client.SubscribeAsync(request.Build(), cancel);
        if (result.Items.Any(i => i.ResultCode > MqttClientSubscribeResultCode.GrantedQoS2))
            throw new InvalidOperationException("the broker refused a subscription");
    }

    Task received(MqttApplicationMessageReceivedEventArgs e)
    {
        long arrived = Stopwatch.GetTimestamp();
        var message = e.ApplicationMessage;
        string topic = message.Topic;
        // The registration's answer, which PushRegistration hears for itself.
        if (topic.StartsWith(PushTopics.registered(""), StringComparison.Ordinal)) return Task.CompletedTask;
        if (!PushPayload.tryDecode(message.Payload, out _, out var data) || !data.TryGetValue(LoadMessage.SentField, out var sentText)
            || !long.TryParse(sentText, out long sent))
        {
            deliveries.strange();
            return Task.CompletedTask;
        }
        if (topic == PushTopics.Everyone)
        {
            if (Interlocked.Increment(ref heardEveryone) == 1) deliveries.toEveryone(arrived - sent);
            else deliveries.again();
        }
        else if (token is not null && topic == PushTopics.to(token) && data.GetValueOrDefault(LoadMessage.ToField) == token)
        {
            if (Interlocked.Increment(ref heardOne) == 1) deliveries.toOne(arrived - sent);
            else deliveries.again();
        }
        else deliveries.strange();
        return Task.CompletedTask;
    }

    public void Dispose() => client.Dispose();
}
