using MQTTnet;
using Pebblonia.ServicesHost;

namespace Pebblonia.Tests.Services;

/// <summary>The broker's rules, checked with plain MQTT clients: who may connect, and what a device may hear and say.</summary>
public class PushBrokerTests : IAsyncLifetime
{
    LocalServices services = null!;

    public async Task InitializeAsync() => services = await LocalServices.start(HostOptions.ephemeral);

    public async Task DisposeAsync() => await services.DisposeAsync();

    public enum Who { device, sender, nobody }

    public enum Password { own, theOthers, wrong, empty }

    [Theory]
    [InlineData(Who.device, Password.own, "phone-1", MqttClientConnectResultCode.Success)]
    [InlineData(Who.sender, Password.own, "sender_1", MqttClientConnectResultCode.Success)]
    [InlineData(Who.device, Password.wrong, "phone-1", MqttClientConnectResultCode.BadUserNameOrPassword)]
    [InlineData(Who.device, Password.empty, "phone-1", MqttClientConnectResultCode.BadUserNameOrPassword)]
    [InlineData(Who.device, Password.theOthers, "phone-1", MqttClientConnectResultCode.BadUserNameOrPassword)]
    [InlineData(Who.sender, Password.theOthers, "sender_1", MqttClientConnectResultCode.BadUserNameOrPassword)]
    [InlineData(Who.nobody, Password.theOthers, "phone-1", MqttClientConnectResultCode.BadUserNameOrPassword)]
    // Client ids become topic levels: one holding a separator or a wildcard could reach other devices' topics.
    [InlineData(Who.device, Password.own, "phone/1", MqttClientConnectResultCode.ClientIdentifierNotValid)]
    [InlineData(Who.device, Password.own, "+", MqttClientConnectResultCode.ClientIdentifierNotValid)]
    public async Task only_the_two_credentials_with_a_plain_client_id_may_connect(Who who, Password password, string clientId, MqttClientConnectResultCode expected)
    {
        var o = services.options;
        string user = who switch { Who.device => o.deviceUser, Who.sender => o.senderUser, _ => "someone" };
        string text = (who, password) switch
        {
            (_, Password.wrong) => "wrong",
            (_, Password.empty) => "",
            (Who.sender, Password.own) or (Who.device, Password.theOthers) => o.senderPassword,
            _ => o.devicePassword,
        };
        Assert.Equal(expected, await PushTestDevice.tryConnect(services, user, text, clientId));
    }

    [Theory]
    [InlineData("to")]
    [InlineData("everyone")]
    [InlineData("token")]
    [InlineData("register")]
    public async Task a_device_cannot_publish_to_another_devices_topics_or_to_everyone(string target)
    {
        await using var victim = await PushTestDevice.registered(services, "victim");
        await using var forger = await PushTestDevice.registered(services, "forger");
        string topic = target switch
        {
            "to" => PushTopics.to(victim.token),
            "everyone" => PushTopics.everyone,
            "token" => PushTopics.token(victim.clientId),
            _ => PushTopics.register(victim.clientId),
        };
        var forged = await forger.publish(topic, """{"from": "Teacher", "data": {"forged": "yes"}}""");
        Assert.Equal(MqttClientPublishReasonCode.NotAuthorized, forged.ReasonCode);

        // Messages reach a device in the order they were sent, so once this one is in, a forged one would be too.
        await services.publish("barrier", toToken: victim.token);
        await Wait.until(() => victim.payloadsOn(PushTopics.to(victim.token)).Any(), "the barrier arrives");
        Assert.DoesNotContain(victim.received, r => r.payload.Contains("forged"));
        Assert.Single(victim.payloadsOn(PushTopics.token(victim.clientId)));   // its own registration answer only
    }

    [Theory]
    [InlineData("their to")]
    [InlineData("their token")]
    [InlineData("own register")]
    [InlineData("pebblonia/#")]
    [InlineData("pebblonia/to/+")]
    [InlineData("#")]
    public async Task a_device_cannot_listen_to_another_devices_topics_or_to_wildcards(string filter)
    {
        await using var victim = await PushTestDevice.registered(services, "victim");
        await using var snoop = await PushTestDevice.registered(services, "snoop");
        string topic = filter switch
        {
            "their to" => PushTopics.to(victim.token),
            "their token" => PushTopics.token(victim.clientId),
            "own register" => PushTopics.register(snoop.clientId),
            _ => filter,
        };
        Assert.Equal(MqttClientSubscribeResultCode.NotAuthorized, await snoop.subscribe(topic));

        await services.publish("secret", toToken: victim.token);
        await services.publish("barrier", toToken: snoop.token);
        await Wait.until(() => snoop.payloadsOn(PushTopics.to(snoop.token)).Any(), "the barrier arrives");
        Assert.DoesNotContain(snoop.received, r => r.payload.Contains("secret"));
    }

    [Fact]
    public async Task the_sender_reaches_one_device_by_token_or_every_device_and_must_send_well_formed_messages()
    {
        await using var one = await PushTestDevice.registered(services, "one");
        await using var other = await PushTestDevice.registered(services, "other");
        var o = services.options;
        var data = new Dictionary<string, string> { ["lesson"] = "colours" };

        Assert.Equal(MqttClientPublishReasonCode.Success, await PushSender.send(services.mqttPort, o.senderUser, o.senderPassword, "Teacher", data, one.token));
        Assert.Equal(MqttClientPublishReasonCode.Success, await PushSender.send(services.mqttPort, o.senderUser, o.senderPassword, "Head", null));
        await Wait.until(() => other.payloadsOn(PushTopics.everyone).Any() && one.payloadsOn(PushTopics.everyone).Any(), "everyone's message arrives");

        Assert.Equal("""{"from":"Teacher","data":{"lesson":"colours"}}""", Assert.Single(one.payloadsOn(PushTopics.to(one.token))));
        Assert.Empty(other.payloadsOn(PushTopics.to(one.token)));
        Assert.Equal(MqttClientPublishReasonCode.NoMatchingSubscribers,
            await PushSender.send(services.mqttPort, o.senderUser, o.senderPassword, "Teacher", null, new string('0', 32)));
        await Assert.ThrowsAnyAsync<Exception>(() => PushSender.send(services.mqttPort, o.senderUser, "wrong", "Teacher"));

        await using var sender = await PushTestDevice.connectedAsSender(services);
        Assert.Equal(MqttClientPublishReasonCode.PayloadFormatInvalid, (await sender.publish(PushTopics.everyone, "not json")).ReasonCode);
        Assert.Equal(MqttClientPublishReasonCode.PayloadFormatInvalid, (await sender.publish(PushTopics.everyone, """{"data": {}}""")).ReasonCode);
        Assert.Equal(MqttClientSubscribeResultCode.NotAuthorized, await sender.subscribe(PushTopics.everyone));
    }

    [Fact]
    public async Task a_device_gets_the_same_token_after_a_restart_until_the_service_forgets_it()
    {
        string first;
        await using (var device = await PushTestDevice.registered(services, "phone"))
            first = device.token;
        await services.stopBroker();
        await services.startBroker();
        await using (var device = await PushTestDevice.registered(services, "phone"))
            Assert.Equal(first, device.token);
        services.forgetRegistrations();
        await using (var device = await PushTestDevice.registered(services, "phone"))
            Assert.NotEqual(first, device.token);
    }
}
