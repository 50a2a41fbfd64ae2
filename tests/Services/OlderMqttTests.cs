using MQTTnet;
using MQTTnet.Formatter;
using Pebblonia.Desktop;
using Pebblonia.Services;
using Pebblonia.ServicesHost;

namespace Pebblonia.Tests.Services;

/// <summary>
/// The push service over MQTT 3.1.1, which clustered brokers speak (RabbitMQ before 3.13, NATS): the game's client
/// speaks it when the deployment says so, and the game, the token service and the sender fall back to it on a broker
/// that refuses MQTT 5.
/// </summary>
public sealed class OlderMqttTests
{
    static readonly HostOptions logins = new();

    [NeedsMosquitto]
    public async Task over_3_1_1_the_game_registers_hears_its_messages_and_those_sent_while_it_was_away()
    {
        await using var broker = await Mosquitto.start();
        await using var tokens = await TokenService.start(broker.port, broker.logins);
        using var folder = new TemporaryFolder();
        string file = DataFolder.pushLoginFile(folder.path);
        var deployment = DeploymentSettings.offline.with(("pushBroker", $"127.0.0.1:{broker.port}"), ("pushRegistration", $"127.0.0.1:{broker.registrationPort}"),
            ("pushProtocol", "3.1.1"), ("pushUser", logins.registerUser), ("pushPassword", logins.registerPassword));
        Task send(string from, string? to = null) => PushSender.send(broker.registrationPort, logins.senderUser, logins.senderPassword, from, toToken: to);

        var (game, push, received, tokensSeen) = StockBrokerTests.listeningGame();
        await using (var client = new MqttPushClient(deployment, push, game.engine.log, credentials: new PushCredentialFile(file)))
        {
            client.start();
            await StockBrokerTests.until(game, () => game.logLines.Contains("Connected to the push service."), "the client listens");
            await send("Teacher", tokensSeen.Single());
            await send("Head teacher");
            await StockBrokerTests.until(game, () => received.Count == 2, "both messages arrive");
        }
        // Sent while the game is away: its session, kept by the broker, holds them until it is back.
        await send("While away", tokensSeen.Single());
        await send("Everyone, while away");

        var (again, pushAgain, receivedAgain, _) = StockBrokerTests.listeningGame();
        await using (var client = new MqttPushClient(deployment, pushAgain, again.engine.log, credentials: new PushCredentialFile(file)))
        {
            client.start();
            await StockBrokerTests.until(again, () => receivedAgain.Count == 2, "the messages sent while it was away arrive");
            await Task.Delay(500);
            again.frames();
        }

        Assert.Equal(["Teacher", "Head teacher"], received.Select(m => m.from));
        Assert.Equal(["Everyone, while away", "While away"], receivedAgain.Select(m => m.from).Order(StringComparer.Ordinal));
        Assert.Equal(1, tokens.answeredRegistrations);
        // mosquitto logs each connection's version (p2 is 3.1.1) and whether it kept its session (c0): the registration
        // started clean, the device kept its session, both times, and the game never spoke MQTT 5.
        var connections = broker.log.Split('\n').Where(l => l.Contains("New client connected", StringComparison.Ordinal)).ToList();
        Assert.Single(connections, l => l.EndsWith($"(p2, c1, k30, u'{logins.registerUser}').", StringComparison.Ordinal));
        Assert.Equal(2, connections.Count(l => l.EndsWith($"as {tokensSeen.Single()} (p2, c0, k30, u'{tokensSeen.Single()}').", StringComparison.Ordinal)));
        Assert.DoesNotContain(connections, l => l.Contains("(p5", StringComparison.Ordinal) && (l.Contains("u'device-") || l.Contains($"u'{logins.registerUser}'")));
    }

    [NeedsNats]
    public async Task on_a_broker_that_refuses_mqtt_5_the_game_the_token_service_and_the_sender_speak_3_1_1()
    {
        var keyed = DeviceLogins.fresh();
        string password = PushRegistration.newPassword();
        string login = keyed.loginFor(password);
        // NATS cannot work out a keyed login itself: here the device's is one of its users, made beforehand.
        await using var nats = await Nats.start([(logins.registerUser, logins.registerPassword), (TokenService.DefaultUser, TokenService.DefaultPassword),
            (logins.senderUser, logins.senderPassword), (login, password)]);
        await using var tokens = await TokenService.start(nats.mqttPort, keyed);
        Assert.Equal(MqttProtocolVersion.V311, tokens.protocol);

        // A registration as the game makes it, starting with MQTT 5.
        using (var registering = new MqttClientFactory().CreateMqttClient())
        {
            string other = PushRegistration.newPassword();
            var answered = await PushRegistration.register(registering, "127.0.0.1", nats.mqttPort, logins.registerUser, logins.registerPassword, other);
            Assert.Equal(keyed.loginFor(other), answered.login);
        }

        using var folder = new TemporaryFolder();
        var credentials = new PushCredentialFile(DataFolder.pushLoginFile(folder.path));
        credentials.save(new PushCredentials(login, password));
        var (game, push, received, tokensSeen) = StockBrokerTests.listeningGame();
        await using var client = new MqttPushClient(DeploymentSettings.offline.with(("pushBroker", $"127.0.0.1:{nats.mqttPort}"),
            ("pushUser", logins.registerUser), ("pushPassword", logins.registerPassword)), push, game.engine.log, credentials: credentials);
        client.start();
        await StockBrokerTests.until(game, () => game.logLines.Contains("Connected to the push service."), "the client listens");
        await PushSender.send(nats.mqttPort, logins.senderUser, logins.senderPassword, "Teacher", toToken: login);
        await PushSender.send(nats.mqttPort, logins.senderUser, logins.senderPassword, "Head teacher");
        await StockBrokerTests.until(game, () => received.Count == 2, "both messages arrive");

        // NATS keeps a device's topic and everyone's apart: messages on the two may arrive in either order.
        Assert.Equal(["Head teacher", "Teacher"], received.Select(m => m.from).Order(StringComparer.Ordinal));
        Assert.Equal([login], tokensSeen);
        Assert.Equal(1, tokens.answeredRegistrations);
        Assert.DoesNotContain(game.logLines, l => l.Contains("cannot be reached") || l.Contains("refused"));
    }
}
