using MQTTnet;
using Pebblonia.Desktop;
using Pebblonia.ServicesHost;

namespace Pebblonia.Tests.Services;

/// <summary>
/// The push service on Debian's mosquitto with the shipped configuration (tools/mosquitto) and the token service
/// beside it: the game's own push client registers for a login of its own and hears its messages, no device reaches
/// another's, and none can close the token service's connection.
/// </summary>
public sealed class StockBrokerTests(Xunit.Abstractions.ITestOutputHelper output) : IAsyncLifetime
{
    static readonly HostOptions logins = new();
    Mosquitto broker = null!;
    TokenService tokens = null!;

    public async Task InitializeAsync()
    {
        if (Mosquitto.unavailable is not null) return;
        broker = await Mosquitto.start();
        tokens = await TokenService.start(broker.port, broker.logins);
    }

    public async Task DisposeAsync()
    {
        if (Mosquitto.unavailable is not null) return;
        await tokens.DisposeAsync();
        await broker.DisposeAsync();
    }

    Task<PushTestDevice> device() => PushTestDevice.registered(broker.port, broker.registrationPort, logins.registerUser, logins.registerPassword);

    // On the registration listener, where client ids stay as chosen, so senders never close each other's connections.
    Task<MqttClientPublishReasonCode> send(string from, string? toToken = null, IReadOnlyDictionary<string, string>? data = null) =>
        PushSender.send(broker.registrationPort, logins.senderUser, logins.senderPassword, from, data, toToken);

    Deployment deployment() => DeploymentSettings.offline.with(("pushBroker", $"127.0.0.1:{broker.port}"), ("pushRegistration", $"127.0.0.1:{broker.registrationPort}"),
        ("pushUser", logins.registerUser), ("pushPassword", logins.registerPassword));

    [NeedsMosquitto]
    public async Task the_games_push_client_registers_keeps_its_login_and_gets_its_messages()
    {
        using var folder = new TemporaryFolder();
        string file = Pebblonia.Desktop.DataFolder.pushLoginFile(folder.path);
        var (game, push, received, tokensSeen) = listeningGame();
        await using (var client = new MqttPushClient(deployment(), push, game.engine.log, credentials: new Pebblonia.Services.PushCredentialFile(file)))
        {
            client.start();
            await until(game, () => game.logLines.Contains("Connected to the push service."), "the client listens");
            Assert.Equal(MqttClientPublishReasonCode.Success, await send("Teacher", tokensSeen[0], new Dictionary<string, string> { ["lesson"] = "colours" }));
            await until(game, () => received.Count == 1, "the message to the device arrives");
            Assert.Equal(MqttClientPublishReasonCode.Success, await send("Head teacher"));
            await until(game, () => received.Count == 2, "the message to every device arrives");
        }

        Assert.Equal(["Teacher", "Head teacher"], received.Select(m => m.from));
        Assert.Equal("colours", received[0].data["lesson"]);
        Assert.Equal(["Received a registration token.", "Received a new message from: Teacher", "Received a new message from: Head teacher"],
            game.logLines.Where(l => l.StartsWith("Received")));
        Assert.DoesNotContain(game.logLines, l => l.Contains("cannot be reached") || l.Contains(logins.registerPassword));
        // The login is kept for the next run, readable by this user only, and never logged.
        string kept = File.ReadAllText(file);
        Assert.Contains(tokensSeen[0], kept);
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.DoesNotContain(game.logLines, l => kept.Contains(l) || l.Contains(tokensSeen[0]));

        // The next run connects with the kept login and registers no more.
        var (again, pushAgain, _, tokensAgain) = listeningGame();
        await using (var client = new MqttPushClient(deployment(), pushAgain, again.engine.log, credentials: new Pebblonia.Services.PushCredentialFile(file)))
        {
            client.start();
            await until(again, () => again.logLines.Contains("Connected to the push service."), "the client listens again");
        }
        Assert.Equal(tokensSeen, tokensAgain);
        Assert.Equal(1, tokens.answeredRegistrations);
    }

    [NeedsMosquitto]
    public async Task a_device_whose_login_is_refused_registers_again_and_hears_its_messages()
    {
        using var folder = new TemporaryFolder();
        string file = Pebblonia.Desktop.DataFolder.pushLoginFile(folder.path);
        // A login the broker does not know, as when its records were lost.
        File.WriteAllText(file, """{"login": "device-00000000000000000000000000000000", "password": "not-known-here-0123456789abcdef0123"}""");
        var (game, push, received, tokensSeen) = listeningGame();
        await using var client = new MqttPushClient(deployment(), push, game.engine.log, credentials: new Pebblonia.Services.PushCredentialFile(file));
        client.start();

        await until(game, () => game.logLines.Contains("Connected to the push service."), "the client registers again and listens");
        Assert.Equal(MqttClientPublishReasonCode.Success, await send("Teacher", tokensSeen.Single()));
        await until(game, () => received.Count == 1, "its message arrives");

        Assert.NotEqual("device-00000000000000000000000000000000", tokensSeen.Single());
        Assert.Contains(tokensSeen.Single(), File.ReadAllText(file));
        Assert.Single(game.logLines, l => l == "The push service refused this device's login; it registers again.");
        Assert.DoesNotContain(game.logLines, l => l.Contains("not-known-here"));
    }

    // A profile copied to another computer brings the login with it. The broker lets the second copy's connection
    // take the first's (it has the password); the one taken over says so once and registers for a login of its own,
    // so the two stop taking each other's connection and both hear their own messages.
    [NeedsMosquitto]
    public async Task a_game_whose_connection_another_takes_with_its_copied_login_registers_anew_and_says_so_once()
    {
        using var folder = new TemporaryFolder();
        // Two data folders: the profile and its copy.
        string first = Pebblonia.Desktop.DataFolder.pushLoginFile(Directory.CreateDirectory(Path.Combine(folder.path, "first")).FullName);
        string second = Pebblonia.Desktop.DataFolder.pushLoginFile(Directory.CreateDirectory(Path.Combine(folder.path, "second")).FullName);
        var (one, pushOne, receivedOne, tokensOne) = listeningGame();
        var (two, pushTwo, receivedTwo, tokensTwo) = listeningGame();
        await using var clientOne = new MqttPushClient(deployment(), pushOne, one.engine.log, credentials: new Pebblonia.Services.PushCredentialFile(first));
        clientOne.start();
        await until(one, () => tokensOne.Count == 1, "the first game registers");
        File.Copy(first, second);

        await using var clientTwo = new MqttPushClient(deployment(), pushTwo, two.engine.log, credentials: new Pebblonia.Services.PushCredentialFile(second));
        clientTwo.start();
        await until(two, () => tokensTwo.Count == 1, "the copy connects with the copied login");
        await until(one, () => tokensOne.Count == 2, "the game taken over registers a login of its own");
        await Task.Delay(TimeSpan.FromSeconds(3));   // long enough for a few more takeovers, were they still at it

        Assert.Equal(tokensOne[0], tokensTwo[0]);
        Assert.NotEqual(tokensOne[1], tokensTwo[0]);
        Assert.Equal(2, tokens.answeredRegistrations);
        Assert.Equal(MqttClientPublishReasonCode.Success, await send("to one", tokensOne[1]));
        Assert.Equal(MqttClientPublishReasonCode.Success, await send("to two", tokensTwo[0]));
        await until(one, () => receivedOne.Count == 1, "the first game's message arrives");
        await until(two, () => receivedTwo.Count == 1, "the copy's message arrives");
        Assert.Equal(["to one", "to two"], new[] { receivedOne[0].from, receivedTwo[0].from });
        Assert.Single(one.logLines, l => l.StartsWith("Another game is using this device's push login", StringComparison.Ordinal));
        Assert.DoesNotContain(two.logLines, l => l.StartsWith("Another game", StringComparison.Ordinal));
        Assert.Contains(tokensOne[1], File.ReadAllText(first));
    }

    [NeedsMosquitto]
    public async Task a_device_with_another_devices_client_id_or_token_hears_nothing_of_it()
    {
        await using var victim = await device();
        await using var snoop = await device();
        await using var witness = await device();
        // Every way in with what the snoop may know of the victim: its client id and its token (its login), under the
        // registration login on both listeners and under the snoop's own login. On the device listener the broker
        // uses the login as the client id instead, so those attempts only close each other's (and the snoop's own).
        var attempts = new List<PushTestDevice> { snoop };
        foreach (var id in new[] { victim.clientId, victim.token })
        {
            attempts.Add((await PushTestDevice.attempt(broker.registrationPort, logins.registerUser, logins.registerPassword, id)).device);
            attempts.Add((await PushTestDevice.attempt(broker.port, logins.registerUser, logins.registerPassword, id)).device);
            attempts.Add((await PushTestDevice.attempt(broker.port, snoop.token, snoop.password, id)).device);
        }
        await Task.Delay(200);   // for the closings to arrive
        var listening = attempts.Where(a => a.connectedNow).ToList();
        Assert.InRange(listening.Count, 2, attempts.Count);
        foreach (var a in listening)
            foreach (var filter in new[] { PushTopics.to(victim.token), PushTopics.registered(victim.clientId), PushTopics.register(victim.clientId), "pebblonia/to/+", "pebblonia/#", "#" })
                await a.subscribe(filter);
        foreach (var topic in new[] { PushTopics.to(victim.token), PushTopics.Everyone, PushTopics.registered(victim.clientId), PushTopics.register(victim.clientId) })
            Assert.True(MqttClientPublishReasonCode.NotAuthorized == (await listening[^1].publish(topic, """{"from": "forged"}""")).ReasonCode, $"a snoop may publish to {topic}");

        const int sent = 30;
        for (int i = 0; i < sent; i++) Assert.Equal(MqttClientPublishReasonCode.Success, await send($"secret {i}", victim.token));
        // Messages reach a device in the order they were sent, so once the barrier is in, a stray one would be too.
        Assert.Equal(MqttClientPublishReasonCode.Success, await send("barrier", witness.token));
        await Wait.until(() => victim.payloadsOn(PushTopics.to(victim.token)).Count() == sent && witness.payloadsOn(PushTopics.to(witness.token)).Any(), "the messages arrive");

        output.WriteLine($"{attempts.Count - 1} connections with the victim's client id or token, {listening.Count} of them (with the snoop) still open: "
            + $"the victim heard {victim.payloadsOn(PushTopics.to(victim.token)).Count()} of {sent}, they heard {attempts.Sum(a => a.received.Count(r => r.payload.Contains("secret")))}");
        Assert.True(victim.connectedNow, "the victim was disconnected");
        foreach (var a in attempts)
            Assert.DoesNotContain(a.received, r => r.payload.Contains("secret") || r.topic.Contains(victim.token));
        Assert.DoesNotContain(victim.received, r => r.payload.Contains("forged"));
        foreach (var a in attempts.Skip(1)) await a.DisposeAsync();
    }

    [NeedsMosquitto]
    public async Task no_device_can_take_the_token_services_connection_and_every_registration_is_answered_meanwhile()
    {
        await using var someDevice = await device();
        int answeredBefore = tokens.answeredRegistrations;
        using var stop = new CancellationTokenSource();
        int tries = 0, accepted = 0, acceptedAsTheService = 0;
        // The service's client id in the broker is its login (the device listener uses the login instead of the id
        // asked for); also the id it asks for, and the one it had before logins were tied to client ids.
        var ids = new[] { TokenService.DefaultUser, tokens.clientId, "pebblonia-tokens" };
        var who = new[] { (logins.registerUser, logins.registerPassword), (someDevice.token, someDevice.password) };
        var attacking = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
                foreach (var id in ids)
                    foreach (var (user, password) in who)
                        foreach (int port in new[] { broker.port, broker.registrationPort })
                        {
                            var (code, attempt) = await PushTestDevice.attempt(port, user, password, id);
                            Interlocked.Increment(ref tries);
                            if (code == MqttClientConnectResultCode.Success) Interlocked.Increment(ref accepted);
                            if (code == MqttClientConnectResultCode.Success && id == TokenService.DefaultUser) Interlocked.Increment(ref acceptedAsTheService);
                            await attempt.DisposeAsync();
                        }
        });

        const int registrations = 15;
        var devices = new List<PushTestDevice>();
        for (int i = 0; i < registrations; i++) devices.Add(await device());
        stop.Cancel();
        await attacking;

        output.WriteLine($"{tries} connections tried the service's client ids ({accepted} let in under ids of their own, {acceptedAsTheService} as the service's); "
            + $"{tokens.answeredRegistrations - answeredBefore} of {registrations} registrations answered; the service connected {tokens.connections} time(s)");
        Assert.Equal(registrations, tokens.answeredRegistrations - answeredBefore);
        Assert.Equal(1, tokens.connections);   // never closed by another connection
        Assert.True(tries >= ids.Length * who.Length * 2, $"only {tries} tries");
        Assert.Equal(0, acceptedAsTheService);
        // Those the broker let in were given their own login as client id (device listener) or kept theirs (the
        // registration listener's ids, which no login has): none was the service's.
        Assert.DoesNotContain($"Client {TokenService.DefaultUser} already connected", broker.log);
        foreach (var d in devices) await d.DisposeAsync();
    }

    [NeedsMosquitto]
    public async Task the_answer_to_a_registration_is_useless_to_a_connection_that_takes_its_client_id()
    {
        string clientId = Pebblonia.Services.PushRegistration.registrationClientId();
        await using var asker = await PushTestDevice.connected(broker.registrationPort, logins.registerUser, logins.registerPassword, clientId);
        await asker.subscribe(PushTopics.registered(clientId));
        string secret = Pebblonia.Services.PushRegistration.newPassword();
        Assert.True((await asker.publish(PushTopics.register(clientId), System.Text.Encoding.UTF8.GetString(PushPayload.encodeRegistration(secret)))).IsSuccess);
        await Wait.until(() => asker.payloadsOn(PushTopics.registered(clientId)).Any(), "the answer comes");
        string answer = asker.payloadsOn(PushTopics.registered(clientId)).Single();
        Assert.True(PushPayload.tryDecodeAnswer(new System.Buffers.ReadOnlySequence<byte>(System.Text.Encoding.UTF8.GetBytes(answer)), out var login));

        // A connection that takes the client id (closing the asker's) could have heard that answer, and hears every
        // registration's topics it asks for, while another device registers.
        await using var thief = await PushTestDevice.connected(broker.registrationPort, logins.registerUser, logins.registerPassword, clientId);
        foreach (var filter in new[] { PushTopics.registered(clientId), PushTopics.register("+"), PushTopics.registered("+"), "pebblonia/#" })
            await thief.subscribe(filter);
        await using var other = await device();
        Assert.Empty(thief.received);

        // Knowing the login is no use without the password, which only the asker and the service had.
        foreach (var guess in new[] { logins.registerPassword, "", login, clientId })
            Assert.NotEqual(MqttClientConnectResultCode.Success, (await PushTestDevice.attempt(broker.port, login, guess, clientId)).code);
        Assert.Equal(MqttClientConnectResultCode.Success, (await PushTestDevice.attempt(broker.port, login, secret, clientId)).code);
    }

    [NeedsMosquitto]
    public async Task only_the_known_logins_connect_and_the_sender_and_the_registration_login_can_do_nothing_more()
    {
        await Assert.ThrowsAnyAsync<Exception>(() => PushTestDevice.connected(broker.registrationPort, logins.registerUser, "wrong", "pebblonia-phone-1"));
        await Assert.ThrowsAnyAsync<Exception>(() => PushTestDevice.connected(broker.registrationPort, "someone", logins.registerPassword, "pebblonia-phone-1"));
        await Assert.ThrowsAnyAsync<Exception>(() => PushSender.send(broker.registrationPort, logins.senderUser, logins.registerPassword, "Teacher"));
        await Assert.ThrowsAnyAsync<Exception>(() => PushTestDevice.connected(broker.port, TokenService.DefaultUser, logins.registerPassword, "pebblonia-x"));

        await using var listener = await device();
        await using var sender = await PushTestDevice.connected(broker.registrationPort, logins.senderUser, logins.senderPassword, "pebblonia-sender-1");
        await using var registration = await PushTestDevice.connected(broker.registrationPort, logins.registerUser, logins.registerPassword, "pebblonia-phone-1");
        foreach (var topic in new[] { PushTopics.registered("pebblonia-phone-1"), PushTopics.register("pebblonia-phone-1") })
            Assert.Equal(MqttClientPublishReasonCode.NotAuthorized, (await sender.publish(topic, "{}")).ReasonCode);
        foreach (var topic in new[] { PushTopics.Everyone, PushTopics.to(listener.token), "$CONTROL/dynamic-security/v1" })
            Assert.Equal(MqttClientPublishReasonCode.NotAuthorized, (await registration.publish(topic, """{"from": "forged", "commands": []}""")).ReasonCode);
        foreach (var filter in new[] { PushTopics.Everyone, PushTopics.to(listener.token), "pebblonia/#", "$CONTROL/dynamic-security/v1/#" })
            await registration.subscribe(filter);
        Assert.Equal(MqttClientPublishReasonCode.Success, await send("everyone's", null));
        Assert.Equal(MqttClientPublishReasonCode.Success, await send("barrier", listener.token));
        await Wait.until(() => listener.payloadsOn(PushTopics.to(listener.token)).Any() && listener.payloadsOn(PushTopics.Everyone).Any(), "the listener hears both");
        Assert.Empty(registration.received);
    }

    // No login is stored: the plugin takes one only with the password it was made from under the broker's key. One
    // made under another key (as when the key is replaced to withdraw every login), a neighbour's password, a guess,
    // the same login in capitals: all refused, on either listener.
    [NeedsMosquitto]
    public async Task a_device_login_is_taken_only_with_its_own_password_under_the_brokers_key()
    {
        string password = Pebblonia.Services.PushRegistration.newPassword();
        string login = broker.logins.loginFor(password);
        await using var phone = await device();
        foreach (int port in new[] { broker.port, broker.registrationPort })
        {
            var (code, accepted) = await PushTestDevice.attempt(port, login, password, "pebblonia-phone-2");
            await accepted.DisposeAsync();
            Assert.Equal(MqttClientConnectResultCode.Success, code);
            foreach (var (user, guess) in new[]
            {
                (DeviceLogins.fresh().loginFor(password), password), (login, phone.password), (phone.token, password), (login, password + "0"),
                (login.ToUpperInvariant().Replace("DEVICE-", "device-"), password), ("device-" + new string('0', 32), password), (login, ""),
            })
            {
                var (refused, attempt) = await PushTestDevice.attempt(port, user, guess, "pebblonia-phone-2");
                await attempt.DisposeAsync();
                Assert.True(refused != MqttClientConnectResultCode.Success, $"{user} was let in on port {port}");
            }
        }
    }

    [NeedsMosquitto]
    public async Task a_message_over_the_size_limit_is_refused_and_the_next_one_arrives()
    {
        await using var phone = await device();

        await Assert.ThrowsAnyAsync<Exception>(() => send(new string('x', 100_000), phone.token));
        Assert.Equal(MqttClientPublishReasonCode.Success, await send("Teacher", phone.token));
        await Wait.until(() => phone.payloadsOn(PushTopics.to(phone.token)).Any(), "the next message arrives");

        Assert.Matches("""^\{"from":"Teacher","data":\{\},"id":"[0-9a-f]{32}"\}$""", Assert.Single(phone.payloadsOn(PushTopics.to(phone.token))));
    }

    internal static (HeadlessHost game, PushEvents push, List<PushMessage> received, List<string> tokens) listeningGame()
    {
        var mainThread = new MainThread();
        var push = new PushEvents(mainThread);
        var game = Harness.fixture(s => (s with { mainThread = mainThread }).with<PushEvents>(push), "push");
        var received = new List<PushMessage>();
        var tokens = new List<string>();
        push.tokenReceived += (_, e) => tokens.Add(e.token);
        push.messageReceived += (_, e) => received.Add(e.message);
        return (game, push, received, tokens);
    }

    internal static Task until(HeadlessHost game, Func<bool> condition, string what) =>
        Wait.until(() => { game.frames(); return condition(); }, what + "; the log:\n" + string.Join("\n", game.logLines));
}
