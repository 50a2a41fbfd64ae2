/*
 * Starts the local services anew for each test case and probes the broker from outside with small
 * MQTT test devices. A test typically registers one or more devices, tries something with the
 * registration, sender or device login, and compares the MQTT reason code with the one expected.
 * Where nothing must arrive, the test sends a harmless "barrier" message afterwards and looks for
 * the forbidden one only once the barrier is in, since silence alone would prove nothing. Ports
 * and logins are read from the running services, so no test depends on fixed values.
 */
using MQTTnet;
using Pebblonia.Services;
using Pebblonia.ServicesHost;

namespace Pebblonia.Tests.Services;

/// <summary>
/// The local broker's rules, checked with plain MQTT clients, the same as tools/mosquitto's: who may connect with
/// which client id, what a registration, a device and the sender may hear and say, and how a device gets its login.
/// </summary>
public class PushBrokerTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test runs. xUnit also makes a new
    /// instance of the class per test case, so registrations and counters do not carry over.
    /// </summary>
    LocalServices services = null!;

    public async Task InitializeAsync() => services = await LocalServices.start(HostOptions.ephemeral);

    public async Task DisposeAsync() => await services.DisposeAsync();

    public enum Who { registration, sender, nobody }

    /// <summary>
    /// `theOthers` is a real password used with the wrong login: the sender's for the registration
    /// login, and the registration's for the sender or for an unknown user.
    /// </summary>
    public enum Password { own, theOthers, wrong, empty }

    [Theory]
    [InlineData(Who.registration, Password.own, "pebblonia-phone-1", MqttClientConnectResultCode.Success)]
    [InlineData(Who.sender, Password.own, "pebblonia-sender_1", MqttClientConnectResultCode.Success)]
    [InlineData(Who.registration, Password.wrong, "pebblonia-phone-1", MqttClientConnectResultCode.BadUserNameOrPassword)]
    [InlineData(Who.registration, Password.empty, "pebblonia-phone-1", MqttClientConnectResultCode.BadUserNameOrPassword)]
    [InlineData(Who.registration, Password.theOthers, "pebblonia-phone-1", MqttClientConnectResultCode.BadUserNameOrPassword)]
    [InlineData(Who.sender, Password.theOthers, "pebblonia-sender_1", MqttClientConnectResultCode.BadUserNameOrPassword)]
    [InlineData(Who.nobody, Password.theOthers, "pebblonia-phone-1", MqttClientConnectResultCode.BadUserNameOrPassword)]
    // Client ids become topic levels: one holding a separator or a wildcard could reach other devices' topics.
    [InlineData(Who.registration, Password.own, "pebblonia-phone/1", MqttClientConnectResultCode.ClientIdentifierNotValid)]
    [InlineData(Who.registration, Password.own, "+", MqttClientConnectResultCode.ClientIdentifierNotValid)]
    // Every client id starts with pebblonia-, which no login does; the service's own is not a valid one at all.
    [InlineData(Who.registration, Password.own, "phone-1", MqttClientConnectResultCode.ClientIdentifierNotValid)]
    [InlineData(Who.registration, Password.own, "(service)", MqttClientConnectResultCode.ClientIdentifierNotValid)]
    [InlineData(Who.sender, Password.own, "(service)", MqttClientConnectResultCode.ClientIdentifierNotValid)]
    public async Task only_the_known_logins_with_a_plain_client_id_may_connect(Who who, Password password, string clientId, MqttClientConnectResultCode expected)
    {
        var o = services.options;
        string user = who switch { Who.registration => o.registerUser, Who.sender => o.senderUser, _ => "someone" };
        // Wrong and empty are picked out first, because the last arm would otherwise turn them
        // into the registration password. For example, (sender, theOthers) falls through to that
        // arm and gets registerPassword, while (registration, theOthers) gets senderPassword.
        string text = (who, password) switch
        {
            (_, Password.wrong) => "wrong",
            (_, Password.empty) => "",
            (Who.sender, Password.own) or (Who.registration, Password.theOthers) => o.senderPassword,
            _ => o.registerPassword,
        };
        Assert.Equal(expected, await PushTestDevice.tryConnect(services, user, text, clientId));
    }

    public enum Taker { registration, otherDevice, sender }

    [Theory]
    [InlineData(Taker.registration)]
    [InlineData(Taker.otherDevice)]
    [InlineData(Taker.sender)]
    public async Task nobody_else_may_use_a_devices_client_id_or_token_whether_it_is_connected_or_not(Taker taker)
    {
        await using var victim = await PushTestDevice.registered(services);
        await using var other = await PushTestDevice.registered(services);
        var o = services.options;
        // A device logs in with its token as the user name, so all three takers come with a login
        // that is good in itself and can be refused only for the client id they ask for.
        var (user, password) = taker switch
        {
            Taker.registration => (o.registerUser, o.registerPassword),
            Taker.otherDevice => (other.token, other.password),
            _ => (o.senderUser, o.senderPassword),
        };

        Assert.Equal(MqttClientConnectResultCode.NotAuthorized, await PushTestDevice.tryConnect(services, user, password, victim.clientId));
        // The exact refusal is left open here; what counts is that a token does not work as a
        // client id.
        Assert.NotEqual(MqttClientConnectResultCode.Success, await PushTestDevice.tryConnect(services, user, password, victim.token));
        // An MQTT broker that accepts a second connection under a client id closes the first one.
        // That the victim still hears its messages shows the attempts above did not push it out.
        await services.publish("still here", toToken: victim.token);
        await Wait.until(() => victim.payloadsOn(PushTopics.to(victim.token)).Any(), "the victim still hears its messages");

        // Disposed early to test the client id while its owner is away. The `await using` disposes
        // it once more at the end of the test, so DisposeAsync has to bear a second call.
        await victim.DisposeAsync();
        // The broker notices the disconnection a little later; without this wait the last attempt
        // could still meet a connected victim.
        await Wait.until(() => !services.isListening(victim.token), "the victim is gone");
        Assert.Equal(MqttClientConnectResultCode.NotAuthorized, await PushTestDevice.tryConnect(services, user, password, victim.clientId));
    }

    [Fact]
    public async Task a_device_connects_only_under_its_own_client_id_and_again_after_a_restart_until_the_service_forgets_it()
    {
        var own = await PushTestDevice.registered(services);
        await own.DisposeAsync();
        // The two refusals differ: a right password under a foreign client id is NotAuthorized,
        // while a wrong password under the right client id is BadUserNameOrPassword.
        Assert.Equal(MqttClientConnectResultCode.NotAuthorized, await PushTestDevice.tryConnect(services, own.token, own.password, "pebblonia-phone-2"));
        Assert.Equal(MqttClientConnectResultCode.BadUserNameOrPassword, await PushTestDevice.tryConnect(services, own.token, "wrong", own.clientId));

        // The login has to outlive the broker: after the restart the device connects with its old
        // token and password, without registering again.
        await services.stopBroker();
        await services.startBroker();
        Assert.Equal(MqttClientConnectResultCode.Success, await PushTestDevice.tryConnect(services, own.token, own.password, own.clientId));
        // From here the same token and password are refused, and a new registration gives a
        // different token.
        services.forgetRegistrations();
        Assert.Equal(MqttClientConnectResultCode.BadUserNameOrPassword, await PushTestDevice.tryConnect(services, own.token, own.password, own.clientId));
        await using var again = await PushTestDevice.registered(services);
        Assert.NotEqual(own.token, again.token);
    }

    [Theory]
    [InlineData("to")]
    [InlineData("everyone")]
    [InlineData("registered")]
    [InlineData("register")]
    public async Task a_device_cannot_publish_to_another_devices_topics_or_to_everyone(string target)
    {
        await using var victim = await PushTestDevice.registered(services);
        await using var forger = await PushTestDevice.registered(services);
        // The last case is the forger's own registration topic: a device that already has its
        // login may not ask for another over this connection.
        string topic = target switch
        {
            "to" => PushTopics.to(victim.token),
            "everyone" => PushTopics.Everyone,
            "registered" => PushTopics.registered(victim.clientId),
            _ => PushTopics.register(forger.clientId),
        };
        // The payload is a well-formed message, so the refusal is about the topic and not the
        // format, which would give PayloadFormatInvalid.
        var forged = await forger.publish(topic, """{"from": "Teacher", "data": {"forged": "yes"}}""");
        Assert.Equal(MqttClientPublishReasonCode.NotAuthorized, forged.ReasonCode);

        // Messages reach a device in the order they were sent, so once this one is in, a forged one would be too.
        await services.publish("barrier", toToken: victim.token);
        await Wait.until(() => victim.payloadsOn(PushTopics.to(victim.token)).Any(), "the barrier arrives");
        Assert.DoesNotContain(victim.received, r => r.payload.Contains("forged"));
    }

    [Theory]
    [InlineData("their to")]
    [InlineData("own register")]
    [InlineData("own registered")]
    [InlineData("pebblonia/#")]
    [InlineData("pebblonia/to/+")]
    [InlineData("#")]
    public async Task a_device_cannot_listen_to_another_devices_topics_or_to_wildcards(string filter)
    {
        await using var victim = await PushTestDevice.registered(services);
        await using var snoop = await PushTestDevice.registered(services);
        // The labels stand for topics that exist only once the devices are registered; the
        // wildcard filters are passed on as they are. Even the snoop's own register and registered
        // topics are closed to it, as these belong to the registration login.
        string topic = filter switch
        {
            "their to" => PushTopics.to(victim.token),
            "own register" => PushTopics.register(snoop.clientId),
            "own registered" => PushTopics.registered(snoop.clientId),
            _ => filter,
        };
        Assert.Equal(MqttClientSubscribeResultCode.NotAuthorized, await snoop.subscribe(topic));

        // The secret goes out before the barrier, so by the time the snoop has the barrier, a
        // leaked secret would be among its messages too.
        await services.publish("secret", toToken: victim.token);
        await services.publish("barrier", toToken: snoop.token);
        await Wait.until(() => snoop.payloadsOn(PushTopics.to(snoop.token)).Any(), "the barrier arrives");
        Assert.DoesNotContain(snoop.received, r => r.payload.Contains("secret"));
    }

    [Theory]
    [InlineData("everyone", false)]
    [InlineData("a device's", false)]
    [InlineData("another's answer", false)]
    [InlineData("own answer", true)]
    [InlineData("pebblonia/#", false)]
    public async Task the_registration_login_hears_only_the_answer_to_its_own_question(string filter, bool allowed)
    {
        await using var device = await PushTestDevice.registered(services);
        // The answer topic is built from the client id, so the id is fixed here to tell the
        // connection's own answer from another's.
        const string clientId = "pebblonia-asking";
        await using var registration = await PushTestDevice.connected(services.mqttPort, services.options.registerUser, services.options.registerPassword, clientId);
        string topic = filter switch
        {
            "everyone" => PushTopics.Everyone,
            "a device's" => PushTopics.to(device.token),
            "another's answer" => PushTopics.registered("pebblonia-other"),
            "own answer" => PushTopics.registered(clientId),
            _ => filter,
        };
        Assert.Equal(allowed ? MqttClientSubscribeResultCode.GrantedQoS1 : MqttClientSubscribeResultCode.NotAuthorized, await registration.subscribe(topic));
        // `{}` is no valid registration either, yet the code is NotAuthorized: the topic is judged
        // before the payload. On its own topic, in the next check, the connection gets past that
        // and is refused for the short password.
        Assert.Equal(MqttClientPublishReasonCode.NotAuthorized, (await registration.publish(PushTopics.register("pebblonia-other"), "{}")).ReasonCode);
        Assert.Equal(MqttClientPublishReasonCode.PayloadFormatInvalid, (await registration.publish(PushTopics.register(clientId), """{"password": "short"}""")).ReasonCode);
    }

    [Fact]
    public async Task the_answer_to_a_registration_is_useless_to_a_connection_that_takes_its_client_id()
    {
        const string clientId = "pebblonia-asking";
        var o = services.options;
        await using var asker = await PushTestDevice.connected(services.mqttPort, o.registerUser, o.registerPassword, clientId);
        // Subscribed before the question is published, or the answer could be sent while nobody
        // listens for it.
        await asker.subscribe(PushTopics.registered(clientId));
        // The asker chooses the password and sends it with its question; the answer carries only
        // the login that belongs to it.
        string secret = PushRegistration.newPassword();
        Assert.True((await asker.publish(PushTopics.register(clientId), System.Text.Encoding.UTF8.GetString(PushPayload.encodeRegistration(secret)))).IsSuccess);
        await Wait.until(() => asker.payloadsOn(PushTopics.registered(clientId)).Any(), "the answer comes");
        Assert.True(PushPayload.tryDecodeAnswer(new System.Buffers.ReadOnlySequence<byte>(System.Text.Encoding.UTF8.GetBytes(asker.payloadsOn(PushTopics.registered(clientId)).Single())), out var login));

        // The same login may take over its own client id (as a device that reconnects does), so a second registration
        // connection can close the first one's and could have heard the answer meant for it.
        await using var thief = await PushTestDevice.connected(services.mqttPort, o.registerUser, o.registerPassword, clientId);
        Assert.Equal(MqttClientSubscribeResultCode.GrantedQoS1, await thief.subscribe(PushTopics.registered(clientId)));
        await Wait.until(() => !asker.connectedNow, "the asker's connection is closed");

        // Knowing the login is no use without the password, which only the asker and the service had.
        foreach (var guess in new[] { o.registerPassword, "", login })
            Assert.Equal(MqttClientConnectResultCode.BadUserNameOrPassword, await PushTestDevice.tryConnect(services, login, guess, PushTopics.deviceClientId(guess)));
        // The counterpart of the loop above: the same login works with the real password, so the
        // refusals were due to the guesses.
        Assert.Equal(MqttClientConnectResultCode.Success, await PushTestDevice.tryConnect(services, login, secret, PushTopics.deviceClientId(secret)));
    }

    [Fact]
    public async Task no_connection_may_use_the_services_client_id_and_every_registration_is_answered_meanwhile()
    {
        // The local service answers from inside the broker; "(service)" is the client id its own messages carry.
        var o = services.options;
        await using var someDevice = await PushTestDevice.registered(services);
        // someDevice has been answered already, so the test counts from here and compares the
        // difference.
        int answeredBefore = services.answeredRegistrations, tries = 0, accepted = 0;
        using var stop = new CancellationTokenSource();
        var attacking = Task.Run(async () =>
        {
            // The token is looked at between rounds only, so a round that has begun tries all
            // three logins. That is why at least 3 tries are expected below, which also catches a
            // loop that never got going while the devices registered.
            while (!stop.IsCancellationRequested)
                foreach (var (user, password) in new[] { (o.registerUser, o.registerPassword), (someDevice.token, someDevice.password), (o.senderUser, o.senderPassword) })
                {
                    if (await PushTestDevice.tryConnect(services, user, password, "(service)") == MQTTnet.MqttClientConnectResultCode.Success) Interlocked.Increment(ref accepted);
                    Interlocked.Increment(ref tries);
                }
        });

        const int registrations = 15;
        var devices = new List<PushTestDevice>();
        for (int i = 0; i < registrations; i++) devices.Add(await PushTestDevice.registered(services));
        stop.Cancel();
        // Awaited before the counters are read, so that no try is still under way, and an
        // exception in the loop fails the test.
        await attacking;

        // Exactly one answer per registration: 15 devices must raise the count by 15, however
        // often the reserved client id was tried meanwhile.
        Assert.Equal(registrations, services.answeredRegistrations - answeredBefore);
        Assert.True(tries >= 3, $"only {tries} tries");
        Assert.Equal(0, accepted);
        foreach (var d in devices) await d.DisposeAsync();
    }

    [Fact]
    public async Task the_sender_reaches_one_device_by_token_or_every_device_and_must_send_well_formed_messages()
    {
        await using var one = await PushTestDevice.registered(services);
        await using var other = await PushTestDevice.registered(services);
        var o = services.options;
        var data = new Dictionary<string, string> { ["lesson"] = "colours" };

        Assert.Equal(MqttClientPublishReasonCode.Success, await PushSender.send(services.mqttPort, o.senderUser, o.senderPassword, "Teacher", data, one.token));
        // Without a token the message goes to the topic for everyone.
        Assert.Equal(MqttClientPublishReasonCode.Success, await PushSender.send(services.mqttPort, o.senderUser, o.senderPassword, "Head", null));
        // The message for one device was sent before this one, so once everyone's is in, the
        // checks below can expect the other to be there as well.
        await Wait.until(() => other.payloadsOn(PushTopics.Everyone).Any() && one.payloadsOn(PushTopics.Everyone).Any(), "everyone's message arrives");

        // Besides what the sender gave, the message carries an id of 32 lowercase hexadecimal
        // digits. Assert.Single also makes sure it came once.
        Assert.Matches("""^\{"from":"Teacher","data":\{"lesson":"colours"\},"id":"[0-9a-f]{32}"\}$""", Assert.Single(one.payloadsOn(PushTopics.to(one.token))));
        Assert.Empty(other.payloadsOn(PushTopics.to(one.token)));
        // A token made up on the spot has no listener; the sender is told so by the reason code
        // and not by an exception.
        Assert.Equal(MqttClientPublishReasonCode.NoMatchingSubscribers,
            await PushSender.send(services.mqttPort, o.senderUser, o.senderPassword, "Teacher", null, PushTopics.newLogin()));
        // A refused login, in contrast, makes send throw, as there is no publish result to return.
        await Assert.ThrowsAnyAsync<Exception>(() => PushSender.send(services.mqttPort, o.senderUser, "wrong", "Teacher"));

        // A plain connection with the sender's login, because PushSender builds its own payloads
        // and could not send malformed ones.
        await using var sender = await PushTestDevice.connectedAsSender(services);
        Assert.Equal(MqttClientPublishReasonCode.PayloadFormatInvalid, (await sender.publish(PushTopics.Everyone, "not json")).ReasonCode);
        // Valid JSON is not enough: a message without `from` is refused.
        Assert.Equal(MqttClientPublishReasonCode.PayloadFormatInvalid, (await sender.publish(PushTopics.Everyone, """{"data": {}}""")).ReasonCode);
        // The sender may not pose as the token service by answering a registration, nor, as
        // checked next, listen to what it sends to everyone.
        Assert.Equal(MqttClientPublishReasonCode.NotAuthorized, (await sender.publish(PushTopics.registered("pebblonia-x"), """{"login": "device-x"}""")).ReasonCode);
        Assert.Equal(MqttClientSubscribeResultCode.NotAuthorized, await sender.subscribe(PushTopics.Everyone));
    }
}
