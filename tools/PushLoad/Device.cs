using System.Buffers;
using System.Diagnostics;
using MQTTnet;
using MQTTnet.Protocol;
using Pebblonia.ServicesHost;

namespace Pebblonia.PushLoad;

/// <summary>One simulated device: a connection of its own, and the messages it hears, timed as they arrive.</summary>
public sealed class Device : IDisposable
{
    readonly Deliveries deliveries;
    volatile string? answerTopic;
    volatile TaskCompletionSource<byte[]>? answer;
    int heardOne, heardEveryone, dropped;

    public Device(int index, Deliveries deliveries)
    {
        this.index = index;
        this.deliveries = deliveries;
        // Random like the game's own, with the number in front so a log line names the device.
        clientId = $"load{index}-{Guid.NewGuid():N}";
        client.ApplicationMessageReceivedAsync += received;
        client.DisconnectedAsync += _ =>
        {
            if (token is not null) Interlocked.Exchange(ref dropped, 1);
            return Task.CompletedTask;
        };
    }

    public int index { get; }
    public string clientId { get; }
    public IMqttClient client { get; } = new MqttClientFactory().CreateMqttClient();

    /// <summary>The token its own messages go to, once it has joined.</summary>
    public string? token { get; set; }

    public bool heardItsOwn => Volatile.Read(ref heardOne) > 0;
    public bool heardEveryones => Volatile.Read(ref heardEveryone) > 0;

    /// <summary>True when the broker dropped the device after it joined.</summary>
    public bool wasDropped => Volatile.Read(ref dropped) > 0;

    public async Task connect(BrokerEndpoint broker, string user, string password, CancellationToken cancel)
    {
        // As the game's client connects, but for TLS and the packet limit, which a loopback broker does not need.
        var options = new MqttClientOptionsBuilder()
            .WithTcpServer(broker.host, broker.port)
            .WithCredentials(user, password)
            .WithClientId(clientId)
            .WithProtocolVersion(broker.protocol)
            .WithCleanStart(true)
            .WithKeepAlivePeriod(TimeSpan.FromSeconds(30))
            .WithTimeout(TimeSpan.FromSeconds(10))
            .Build();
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

    /// <summary>The payload of the next message on a topic the registration waits for (set before asking).</summary>
    public Task<byte[]> expect(string topic)
    {
        var waiting = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        answer = waiting;
        answerTopic = topic;
        return waiting.Task;
    }

    Task received(MqttApplicationMessageReceivedEventArgs e)
    {
        long arrived = Stopwatch.GetTimestamp();
        var message = e.ApplicationMessage;
        string topic = message.Topic;
        if (topic == answerTopic)
        {
            // The payload's memory belongs to the client only during this call.
            answer?.TrySetResult(message.Payload.ToArray());
            return Task.CompletedTask;
        }
        if (!PushPayload.tryDecode(message.Payload, out _, out var data) || !data.TryGetValue(LoadMessage.sentField, out var sentText)
            || !long.TryParse(sentText, out long sent))
        {
            deliveries.strange();
            return Task.CompletedTask;
        }
        if (topic == PushTopics.everyone)
        {
            if (Interlocked.Increment(ref heardEveryone) == 1) deliveries.toEveryone(arrived - sent);
            else deliveries.again();
        }
        else if (token is not null && topic == PushTopics.to(token) && data.GetValueOrDefault(LoadMessage.toField) == token)
        {
            if (Interlocked.Increment(ref heardOne) == 1) deliveries.toOne(arrived - sent);
            else deliveries.again();
        }
        else deliveries.strange();
        return Task.CompletedTask;
    }

    public void Dispose() => client.Dispose();
}
