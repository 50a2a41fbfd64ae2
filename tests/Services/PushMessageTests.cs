/*
 * Runs the push client against a services host with its own broker on loopback and checks what
 * reaches the game's log and event handlers. Most tests go through a rig that joins host, headless
 * game and client; tests that need a different start build those parts by hand. The client works
 * on background threads while tokens and messages surface as game frames run, so a test that waits
 * for one has to keep running frames. Tests that look only at the host or at a recorded log poll
 * without frames. Checks that something did not happen come after a later event that can be waited
 * for, or after a fixed pause.
 */
using Pebblonia.Desktop;
using Pebblonia.ServicesHost;
using static Pebblonia.Tests.Services.PushRig;

namespace Pebblonia.Tests.Services;

/// <summary>The game's push listener fed by the real push client, from a real services host on loopback.</summary>
public class PushMessageTests
{
    [Theory]
    [InlineData("Teacher", "Received a new message from: Teacher")]
    [InlineData("", "Received a new message from: ")]
    [InlineData("Ms Ünal 👩‍🏫 \"quoted\" {}", "Received a new message from: Ms Ünal 👩‍🏫 \"quoted\" {}")]
    // A sender cannot add a line of its own to the log: the line feed is written escaped, inside the one line.
    [InlineData("x\nFirst Time Opening", "Received a new message from: x\\nFirst Time Opening")]
    public async Task a_message_logs_one_line_naming_its_sender(string from, string expected)
    {
        await using var rig = await PushRig.start();
        // The rig has already logged its connection and token lines, so only what follows this
        // count belongs to the message.
        int before = rig.game.logLines.Count;
        // The line feed in the value has to arrive as it is: escaping applies to the log line, not
        // to the data handed to the game.
        var data = new Dictionary<string, string> { ["lesson"] = "colours", ["line"] = "a\nb" };

        await rig.deliver(from, data: data);

        // Comparing the whole remainder of the log, not searching it, also catches a second line
        // or a split one.
        Assert.Equal([expected], rig.game.logLines.Skip(before));
        Assert.Equal(from, rig.messages.Single().from);
        // Both sides are sorted because a dictionary promises no order.
        Assert.Equal(data.OrderBy(d => d.Key), rig.messages.Single().data.OrderBy(d => d.Key));
    }

    [Fact]
    public async Task the_token_is_logged_once_and_messages_to_the_device_and_to_everyone_both_arrive()
    {
        await using var rig = await PushRig.start();
        await rig.deliver("Teacher");
        // Published without a token, this goes to everyone. The rig's `deliver` returns only once
        // the first message is handled, so the order checked below is fixed.
        await rig.services.publish("Everyone's teacher");
        // `publish` runs no frames itself; this wait does, and without it the message would never
        // show in `messages`.
        await rig.until(() => rig.messages.Count == 2, "the message to everyone arrives");

        Assert.Single(rig.lines(TokenLine));
        Assert.Equal(["Teacher", "Everyone's teacher"], rig.messages.Select(m => m.from));
        Assert.Single(rig.tokens);
        // The log may be read by others, so neither the device's token nor the shared registration
        // password may stand in it.
        Assert.DoesNotContain(rig.game.logLines, l => l.Contains(rig.token) || l.Contains(rig.services.options.registerPassword));
    }

    [Fact]
    public async Task each_begin_of_the_listener_adds_a_subscription_so_every_later_line_comes_once_more()
    {
        await using var rig = await PushRig.start();
        // The rig's game is on this scene already, so changing to it again makes its listener
        // begin a second time. The frames have to bring that about before the next check, which
        // reads the log without waiting.
        rig.game.engine.changeScene("push");
        rig.game.frames(2);
        // The token came before the second begin: the new subscription is handed it once, the first one not again.
        Assert.Equal(2, rig.lines(TokenLine).Count());
        // The rig's own handler subscribed before the client started and is not handed the token a
        // second time.
        Assert.Single(rig.tokens);

        await rig.deliver("Teacher");
        // One message, two subscriptions: each logs the line.
        Assert.Equal(2, rig.lines(MessageLine + "Teacher").Count());

        // A registration that yields a new token is delivered again, to both subscriptions.
        rig.services.forgetRegistrations();
        // Forgetting registrations alone leaves the live connection up. Cutting it makes the
        // client come back with a login the service no longer knows, and so register anew.
        await rig.services.stopBroker();
        await rig.services.startBroker();
        // The count is tested first, since `rig.token` is the last token received and would be the
        // old one until the second arrives.
        await rig.until(() => rig.tokens.Count == 2 && rig.services.isListening(rig.token), "the client registers again");
        Assert.NotEqual(rig.tokens[0], rig.tokens[1]);
        // Two lines from the first token, one for each begin, and two from the new token, which
        // both subscriptions hear: 4.
        Assert.Equal(4, rig.lines(TokenLine).Count());
    }

    [Fact]
    public async Task the_token_that_came_during_the_splash_is_logged_once_the_start_screen_listens()
    {
        // As the game starts: the shipped scenes from the splash, the real client registering at once.
        await using var services = await LocalServices.start(HostOptions.ephemeral);
        // The game and the push events share one `MainThread`, so the events are raised by the
        // frames run below.
        var mainThread = new MainThread();
        var push = new PushEvents(mainThread);
        var setup = (Harness.shippedSetup() with { mainThread = mainThread }).with<PushEvents>(push);
        var game = new HeadlessHost(setup);
        await using var client = new MqttPushClient(PushRig.deviceDeployment(services), push, game.engine.log);
        var tokens = new List<string>();
        // This handler stands in for no scene: it shows that the token has been delivered while
        // the listening scene is still to come.
        push.tokenReceived += (_, e) => tokens.Add(e.token);
        client.start();
        Assert.True(game.start());

        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (tokens.Count == 0)
        {
            // A short pause between frames gives the client's threads time to register, and the
            // splash must outlast the wait.
            game.frames();
            Assert.True(waited.Elapsed < Wait.longest, "the client registers");
            await Task.Delay(10);
        }
        // If the splash had already ended, the token would not have come early and the rest would
        // prove nothing.
        Assert.Equal("splash", game.scene.name);
        Assert.DoesNotContain(TokenLine, game.logLines);
        while (game.scene.name == "splash") game.frames();
        // Counted as the splash is left, so the token line has to come from the frames run right
        // after it.
        int opened = game.logLines.Count;
        game.frames();
        Assert.Equal("start", game.scene.name);
        Assert.Equal([TokenLine], game.logLines.Skip(opened).Where(l => l == TokenLine));
        // Over the whole log, so a repeat at any earlier point would show too.
        Assert.Single(game.logLines, l => l == TokenLine);
    }

    [Fact]
    public async Task after_the_service_goes_away_and_comes_back_messages_arrive_again_without_a_second_token()
    {
        await using var rig = await PushRig.start();
        // Only the start of the line is matched; what follows it is left open.
        string unreachable = $"The push service at 127.0.0.1:{rig.services.mqttPort} cannot be reached";

        await rig.services.stopBroker();
        // The broker returns only after the client has noticed the loss; otherwise the outage
        // could pass without its log line.
        await rig.until(() => rig.game.logLines.Any(l => l.StartsWith(unreachable)), "the client finds the service gone");
        await rig.services.startBroker();
        await rig.until(() => rig.services.isListening(rig.token), "the client reconnects");
        await rig.deliver("Teacher");

        Assert.Single(rig.lines(MessageLine + "Teacher"));
        Assert.Single(rig.lines(TokenLine));
        Assert.Single(rig.tokens);
        // One line for the outage, however many attempts fail during it.
        Assert.Single(rig.game.logLines, l => l.StartsWith(unreachable));
        // Once at the start and once after the return. With a single token, this shows a
        // reconnection under the same login.
        Assert.Equal(2, rig.lines("Connected to the push service.").Count());
    }

    [Fact]
    public async Task the_login_is_kept_in_the_data_folder_for_this_user_only_and_the_next_run_registers_no_more()
    {
        using var folder = new TemporaryFolder();
        string file = Pebblonia.Desktop.DataFolder.pushLoginFile(folder.path);
        await using var services = await LocalServices.start(HostOptions.ephemeral);
        string token;
        // The first rig is gone before the second starts, so they never hold one login at the same
        // time. The services are passed in, so disposing a rig leaves them running.
        await using (var first = await PushRig.start(file, services))
        {
            token = first.token;
            var kept = new Pebblonia.Services.PushCredentialFile(file).load();
            Assert.Equal(token, kept?.login);
            // Windows has no Unix file modes, and the call throws there.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            Assert.DoesNotContain(first.game.logLines, l => l.Contains(token) || l.Contains(kept!.password));
        }
        await using var second = await PushRig.start(file, services);
        await second.deliver("Teacher");

        Assert.Equal(token, second.token);
        // Counted by the host over both runs: the second connected with the login from the file.
        Assert.Equal(1, services.answeredRegistrations);
    }

    [Fact]
    public async Task the_desktops_online_services_keep_the_push_login_in_the_data_folder()
    {
        using var folder = new TemporaryFolder();
        await using var services = await LocalServices.start(HostOptions.ephemeral);
        string deploymentFile = Path.Combine(folder.path, "deployment.json");
        var o = services.options;
        // The same folder holds the deployment and the login, as it is the path given below that
        // decides where the login is kept.
        File.WriteAllText(deploymentFile, $$"""{"pushBroker": "127.0.0.1:{{services.mqttPort}}", "pushUser": "{{o.registerUser}}", "pushPassword": "{{o.registerPassword}}"}""");
        var log = new Log(record: true);
        var kept = new Pebblonia.Services.PushCredentialFile(Pebblonia.Desktop.DataFolder.pushLoginFile(folder.path));
        // The services are disposed before the log is checked, so lines written while closing are
        // covered as well.
        await using (var online = OnlineServices.start(DeploymentSettings.load(deploymentFile, log), log, Pebblonia.Desktop.DataFolder.pushLoginFile(folder.path)))
            await Wait.until(() => kept.load() is { } login && services.isListening(login.login), "the client listens under the login it kept");
        Assert.DoesNotContain(log.lines, l => l.Contains(kept.load()!.login) || l.Contains(kept.load()!.password));
    }

    /// <summary>
    /// Three ways for a kept login to fail: registered once but dropped by the service, well formed
    /// but never registered, and JSON cut off in the middle.
    /// </summary>
    [Theory]
    [InlineData("forgotten")]
    [InlineData("unknown")]
    [InlineData("damaged")]
    public async Task a_device_whose_login_is_refused_or_unreadable_registers_again_and_hears_its_messages(string kept)
    {
        using var folder = new TemporaryFolder();
        string file = Pebblonia.Desktop.DataFolder.pushLoginFile(folder.path);
        await using var services = await LocalServices.start(HostOptions.ephemeral);
        string? before = null;
        if (kept == "forgotten")
        {
            // Disposed before the host forgets it, so the login is next presented by the new
            // client, from the file.
            await using (var earlier = await PushRig.start(file, services)) before = earlier.token;
            services.forgetRegistrations();
        }
        else
            File.WriteAllText(file, kept == "unknown" ? """{"login": "device-00000000000000000000000000000000", "password": "0123456789abcdef0123456789abcdef"}""" : "{\"login\": ");

        await using var rig = await PushRig.start(file, services);
        await rig.deliver("Teacher");

        // Says something only for the forgotten login; in the other cases `before` is null.
        Assert.NotEqual(before, rig.token);
        Assert.Contains(rig.token, File.ReadAllText(file));
        // A damaged file yields no login to present, so there is nothing to refuse and no such
        // line.
        Assert.Equal(kept == "damaged" ? 0 : 1, rig.game.logLines.Count(l => l == "The push service refused this device's login; it registers again."));
        Assert.Single(rig.tokens);
    }

    [Fact]
    public async Task a_message_for_another_devices_token_reaches_that_device_and_not_this_one()
    {
        await using var rig = await PushRig.start();
        await using var other = await PushTestDevice.registered(rig.services);

        await rig.services.publish("Someone else", toToken: other.token);
        // Waiting here shows that the message was really sent out, so its absence from the rig
        // means something.
        await Wait.until(() => other.payloadsOn(PushTopics.to(other.token)).Any(), "the other device gets its message");
        await rig.deliver("Teacher");   // sent later on the same path, so it comes after a misdirected one would

        Assert.Equal(["Teacher"], rig.messages.Select(m => m.from));
        Assert.Empty(rig.lines(MessageLine + "Someone else"));
    }

    [Fact]
    public async Task a_refused_registration_login_logs_one_line_without_the_password_and_delivers_nothing()
    {
        // Built by hand because starting a rig waits for a token, which never comes with a wrong
        // password.
        await using var services = await LocalServices.start(HostOptions.ephemeral);
        var mainThread = new MainThread();
        var push = new PushEvents(mainThread);
        var game = Harness.fixture(s => (s with { mainThread = mainThread }).with<PushEvents>(push), "push");
        const string wrong = "not-the-device-password";
        await using var client = new MqttPushClient(PushRig.deviceDeployment(services, wrong), push, game.engine.log);
        client.start();

        // The second refusal gives a repeated log line its chance to appear.
        await Wait.until(() => services.refusedConnections >= 2, "the client has tried twice");
        game.frames();

        Assert.Single(game.logLines, l => l.Contains("refused the registration login"));
        Assert.DoesNotContain(game.logLines, l => l.Contains(wrong));
        Assert.DoesNotContain(TokenLine, game.logLines);
    }

    /// <summary>
    /// An IPv6 address needs brackets, a port is plain digits from 1 to 65535, and one bad or empty
    /// entry rejects the whole list: the good first address in the last two cases is not used.
    /// </summary>
    [Theory]
    [InlineData("", "The deployment names no push service; push messages are off.")]
    [InlineData("   ", "The deployment names no push service; push messages are off.")]
    [InlineData("127.0.0.1", "The deployment's pushBroker setting is not host:port; push messages are off.")]
    [InlineData("127.0.0.1:", "The deployment's pushBroker setting is not host:port; push messages are off.")]
    [InlineData(":18830", "The deployment's pushBroker setting is not host:port; push messages are off.")]
    [InlineData("127.0.0.1:0", "The deployment's pushBroker setting is not host:port; push messages are off.")]
    [InlineData("127.0.0.1:65536", "The deployment's pushBroker setting is not host:port; push messages are off.")]
    [InlineData("127.0.0.1:+18830", "The deployment's pushBroker setting is not host:port; push messages are off.")]
    [InlineData("::1:18830", "The deployment's pushBroker setting is not host:port; push messages are off.")]
    [InlineData("two words:18830", "The deployment's pushBroker setting is not host:port; push messages are off.")]
    [InlineData("127.0.0.1:18830,", "The deployment's pushBroker setting is not host:port; push messages are off.")]
    [InlineData("127.0.0.1:18830, 127.0.0.1", "The deployment's pushBroker setting is not host:port; push messages are off.")]
    public async Task an_empty_or_malformed_broker_setting_turns_push_off_with_one_line(string broker, string expected)
    {
        var log = new Log(record: true);
        var events = new PushEvents(new MainThread());
        await using var client = new MqttPushClient(DeploymentSettings.offline.with(("pushBroker", broker)), events, log);
        client.start();
        // A second start must not report the setting again.
        client.start();
        Assert.Equal([expected], log.lines);
    }

    /// <summary>
    /// Only the version names count. 4 is the level number that MQTT 3.1.1 carries on the wire, and
    /// it is refused all the same.
    /// </summary>
    [Theory]
    [InlineData("4")]
    [InlineData("3.1")]
    [InlineData("MQTT 5")]
    public async Task a_protocol_setting_other_than_5_or_3_1_1_turns_push_off_with_one_line(string protocol)
    {
        var log = new Log(record: true);
        await using var client = new MqttPushClient(DeploymentSettings.offline.with(("pushBroker", "127.0.0.1:18830"), ("pushProtocol", protocol)),
            new PushEvents(new MainThread()), log);
        client.start();
        Assert.Equal(["The deployment's pushProtocol setting is neither 5 nor 3.1.1; push messages are off."], log.lines);
    }

    /// <summary>
    /// Spaces around an entry are dropped, brackets are taken off the host, and 1 and 65535 are
    /// both still valid ports.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:18830", "127.0.0.1", 18830)]
    [InlineData(" localhost:1 ", "localhost", 1)]
    [InlineData("[::1]:65535", "::1", 65535)]
    [InlineData("push.example.org:8883", "push.example.org", 8883)]
    public void a_broker_setting_names_a_host_and_a_port(string setting, string host, int port)
    {
        Assert.True(MqttBrokerAddress.tryParse(setting, out var h, out int p));
        Assert.Equal((host, port), (h, p));
        // The same entry with another after it: both come back, in the order written.
        Assert.True(MqttBrokerAddress.tryParseList($"{setting}, [::1]:1883", out var several));
        Assert.Equal([(host, port), ("::1", 1883)], several);
    }

    // The nodes of a cluster: a game whose first pick is a node that is down moves on to the next.
    [Fact]
    public async Task with_several_broker_addresses_the_client_moves_on_from_one_that_is_down()
    {
        await using var services = await LocalServices.start(HostOptions.ephemeral);
        // Port 0 makes the system pick a free port. Once the listener stops, nothing answers
        // there, and the number serves as the node that is down.
        var nobody = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        nobody.Start();
        int down = ((System.Net.IPEndPoint)nobody.LocalEndpoint).Port;
        nobody.Stop();
        // Repeated because the first address picked may differ between clients; one lucky pick
        // would show nothing.
        for (int i = 0; i < 3; i++)
        {
            var deployment = PushRig.deviceDeployment(services).with(("pushBroker", $"127.0.0.1:{down}, 127.0.0.1:{services.mqttPort},127.0.0.1:{down}"));
            var log = new Log(record: true);
            var events = new PushEvents(new MainThread());
            // The short first retry keeps the failed attempts from adding up to a long wait.
            await using var client = new MqttPushClient(deployment, events, log, PushTimings.standard with { firstRetry = TimeSpan.FromMilliseconds(100) });
            client.start();
            await Wait.until(() => log.lines.Contains("Connected to the push service."), "the client reaches the node that is up");
        }
    }

    // Only a broker on this machine is spoken to without TLS, since the device's password goes with the connection.
    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.8.9.10", true)]
    [InlineData("::1", true)]
    [InlineData("LOCALHOST", true)]
    [InlineData("push.example.org", false)]
    [InlineData("10.0.0.5", false)]
    [InlineData("localhost.example.org", false)]
    public void only_a_loopback_broker_goes_without_tls(string host, bool loopback) =>
        Assert.Equal(loopback, MqttBrokerAddress.isLoopback(host));

    [Fact]
    public async Task disposing_ends_the_client_quickly_while_connected_and_while_waiting_to_retry()
    {
        await using var rig = await PushRig.start();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The rig disposes its client again at the end of the test, so a second disposal has to be
        // harmless.
        await rig.client.DisposeAsync();
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), $"took {watch.Elapsed}");
        await Wait.until(() => !rig.services.isListening(rig.token), "the broker sees the device leave");

        await using var services = await LocalServices.start(HostOptions.ephemeral);
        // Stopped before the client starts, so its first attempt already fails and it never gets
        // connected.
        await services.stopBroker();
        var waiting = new MqttPushClient(PushRig.deviceDeployment(services), new PushEvents(new MainThread()), new Log(record: true));
        waiting.start();
        await Task.Delay(100);   // into the back-off after the first refused attempt
        watch.Restart();
        await waiting.DisposeAsync();
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), $"took {watch.Elapsed}");
    }

    // A profile copied to another computer brings the login with it: the copy connects with it, and the game whose
    // connection it took registers for a login of its own, saying so once; then both hear their own messages.
    [Fact]
    public async Task a_game_whose_connection_a_copy_of_its_login_takes_registers_anew_and_says_so_once()
    {
        using var folder = new TemporaryFolder();
        string first = Path.Combine(folder.path, "first.json"), second = Path.Combine(folder.path, "second.json");
        await using var one = await PushRig.start(first);
        // The rig returns after registration, so the login is in the file by now and both games
        // start from the same one.
        File.Copy(first, second);
        // Uses the first rig's host, which that rig owns; this one is disposed first, while the
        // host is still up.
        await using var two = await PushRig.start(second, one.services);
        await one.until(() => one.tokens.Count == 2, "the game taken over registers a login of its own");
        await Task.Delay(TimeSpan.FromSeconds(3));   // long enough for a few more takeovers, were they still at it

        // The copy keeps the original login, and the game it was copied from is the one to move to
        // a new one.
        Assert.Equal(one.tokens[0], two.token);
        Assert.Single(two.tokens);
        // Both registrations are the first game's: its start and its replacement login.
        Assert.Equal(2, one.services.answeredRegistrations);
        // `deliver` sends to the latest token, so this tests the new login and the next line the
        // old one.
        await one.deliver("to one");
        await two.deliver("to two");
        Assert.Single(one.game.logLines, l => l.StartsWith("Another game is using this device's push login", StringComparison.Ordinal));
        Assert.DoesNotContain(two.game.logLines, l => l.StartsWith("Another game", StringComparison.Ordinal));
    }
}
