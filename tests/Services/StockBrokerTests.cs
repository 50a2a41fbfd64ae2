using MQTTnet;
using Pebblonia.Desktop;
using Pebblonia.ServicesHost;

namespace Pebblonia.Tests.Services;

/// <summary>
/// The push service on Debian's mosquitto with the shipped configuration (tools/mosquitto) and the token service
/// beside it: the game's own push client registers, gets its token and messages, and no device reaches another's.
/// </summary>
public sealed class StockBrokerTests : IAsyncLifetime
{
    static readonly HostOptions logins = new();
    Mosquitto broker = null!;
    TokenService tokens = null!;

    public async Task InitializeAsync()
    {
        if (Mosquitto.binary is null) return;
        broker = await Mosquitto.start();
        tokens = await TokenService.start(broker.port);
    }

    public async Task DisposeAsync()
    {
        if (Mosquitto.binary is null) return;
        await tokens.DisposeAsync();
        await broker.DisposeAsync();
    }

    Task<PushTestDevice> device(string clientId) =>
        PushTestDevice.registered(broker.port, logins.deviceUser, logins.devicePassword, clientId);

    Task<MqttClientPublishReasonCode> send(string from, string? toToken = null, IReadOnlyDictionary<string, string>? data = null) =>
        PushSender.send(broker.port, logins.senderUser, logins.senderPassword, from, data, toToken);

    [NeedsMosquitto]
    public async Task the_games_push_client_registers_gets_its_token_and_then_messages()
    {
        var mainThread = new MainThread();
        var push = new PushEvents(mainThread);
        var game = Harness.fixture(s => (s with { mainThread = mainThread }).with<PushEvents>(push), "push");
        var received = new List<PushMessage>();
        string? token = null;
        push.tokenReceived += (_, e) => token = e.token;
        push.messageReceived += (_, e) => received.Add(e.message);
        var deployment = DeploymentSettings.offline.with(("pushBroker", $"127.0.0.1:{broker.port}"),
            ("pushUser", logins.deviceUser), ("pushPassword", logins.devicePassword));
        await using var client = new MqttPushClient(deployment, push, game.engine.log);
        client.start();

        async Task until(Func<bool> condition, string what) =>
            await Wait.until(() => { game.frames(); return condition(); }, what);

        await until(() => token is not null, "the token comes");
        // The game subscribes to its token's topic after the token came; a message sent before that is not kept.
        await until(() => game.logLines.Contains("Connected to the push service."), "the client listens");
        Assert.Equal(MqttClientPublishReasonCode.Success, await send("Teacher", token, new Dictionary<string, string> { ["lesson"] = "colours" }));
        await until(() => received.Count == 1, "the message to the device arrives");
        Assert.Equal(MqttClientPublishReasonCode.Success, await send("Head teacher"));
        await until(() => received.Count == 2, "the message to every device arrives");

        Assert.Equal(["Teacher", "Head teacher"], received.Select(m => m.from));
        Assert.Equal("colours", received[0].data["lesson"]);
        Assert.Equal(["Received a registration token.", "Received a new message from: Teacher", "Received a new message from: Head teacher"],
            game.logLines.Where(l => l.StartsWith("Received")));
        Assert.DoesNotContain(game.logLines, l => l.Contains("cannot be reached"));
    }

    [NeedsMosquitto]
    public async Task a_device_is_refused_every_topic_of_another_device()
    {
        await using var victim = await device("victim-1");
        await using var snoop = await device("snoop-1");

        // mosquitto grants any subscription and checks each message against the ACL as it delivers it, so listening in
        // on another device's topics, or on all of them, yields nothing.
        foreach (var filter in new[] { PushTopics.to(victim.token), PushTopics.token(victim.clientId), PushTopics.register(victim.clientId), "pebblonia/to/+", "pebblonia/#" })
            await snoop.subscribe(filter);
        foreach (var topic in new[] { PushTopics.to(victim.token), PushTopics.everyone, PushTopics.token(victim.clientId), PushTopics.register(victim.clientId) })
            Assert.True(MqttClientPublishReasonCode.NotAuthorized == (await snoop.publish(topic, """{"from": "forged"}""")).ReasonCode, $"the snoop may publish to {topic}");
        Assert.True((await victim.publish(PushTopics.register(victim.clientId))).IsSuccess);   // its token answer goes out again
        await Wait.until(() => victim.payloadsOn(PushTopics.token(victim.clientId)).Count() == 2, "the victim's second token answer arrives");

        // Messages reach a device in the order they were sent, so once the barrier is in, a forged one would be too.
        Assert.Equal(MqttClientPublishReasonCode.Success, await send("secret", victim.token));
        Assert.Equal(MqttClientPublishReasonCode.Success, await send("barrier", snoop.token));
        await Wait.until(() => victim.payloadsOn(PushTopics.to(victim.token)).Any() && snoop.payloadsOn(PushTopics.to(snoop.token)).Any(), "both messages arrive");
        Assert.DoesNotContain(snoop.received, r => r.payload.Contains("secret") || r.topic.Contains(victim.clientId) || r.topic.Contains(victim.token));
        Assert.DoesNotContain(victim.received, r => r.payload.Contains("forged"));
        Assert.Single(victim.payloadsOn(PushTopics.to(victim.token)));
    }

    [NeedsMosquitto]
    public async Task only_the_three_logins_connect_and_the_sender_can_only_send()
    {
        await Assert.ThrowsAnyAsync<Exception>(() => PushTestDevice.connected(broker.port, logins.deviceUser, "wrong", "phone-1"));
        await Assert.ThrowsAnyAsync<Exception>(() => PushTestDevice.connected(broker.port, "someone", logins.devicePassword, "phone-1"));
        await Assert.ThrowsAnyAsync<Exception>(() => PushSender.send(broker.port, logins.senderUser, logins.devicePassword, "Teacher"));

        await using var sender = await PushTestDevice.connected(broker.port, logins.senderUser, logins.senderPassword, "sender-1");
        Assert.Equal(MqttClientPublishReasonCode.NotAuthorized, (await sender.publish(PushTopics.token("phone-1"), "0123")).ReasonCode);
    }

    [NeedsMosquitto]
    public async Task a_message_over_the_size_limit_is_refused_and_the_next_one_arrives()
    {
        await using var phone = await device("phone-1");

        await Assert.ThrowsAnyAsync<Exception>(() => send(new string('x', 100_000), phone.token));
        Assert.Equal(MqttClientPublishReasonCode.Success, await send("Teacher", phone.token));
        await Wait.until(() => phone.payloadsOn(PushTopics.to(phone.token)).Any(), "the next message arrives");

        Assert.Equal("""{"from":"Teacher","data":{}}""", Assert.Single(phone.payloadsOn(PushTopics.to(phone.token))));
    }
}
