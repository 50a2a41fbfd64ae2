/*
 * Measures whether a game still gets its login in time while other connections publish
 * registrations without pause. Two test classes each start a broker, mosquitto with the token
 * service or the local services host, and pass its ports to RegistrationFlood.run. That connects
 * every Flooder, sets them all going, and then registers again and again as the game does,
 * collecting times and failures. The flood is stopped and awaited before its clients are disposed,
 * and the figures are written out before they are checked, so a run that fails those checks still
 * shows them.
 */
using System.Diagnostics;
using System.Net;
using MQTTnet;
using MQTTnet.Formatter;
using MQTTnet.Protocol;
using Pebblonia.Services;
using Pebblonia.ServicesHost;

namespace Pebblonia.Tests.Services;

/// <summary>
/// The registration login is in every game's deployment file, so anyone can flood registrations with it. On
/// mosquitto with the token service, a game registering meanwhile still gets its login within its own wait.
/// </summary>
public sealed class RegistrationFloodTests(Xunit.Abstractions.ITestOutputHelper output)
{
    // Flooders come from addresses of their own on the loopback network (127.0.0.2 on), the game from 127.0.0.1.
    [NeedsMosquittoTheory]
    [InlineData(1, 1)]
    [InlineData(50, 1)]
    [InlineData(50, 50)]
    public async Task a_flood_of_registrations_does_not_keep_the_game_from_its_login(int connections, int sources)
    {
        // Disposal runs in reverse order of declaration, so the token service goes before the
        // broker it is connected to.
        await using var broker = await Mosquitto.start();
        await using var tokens = await TokenService.start(broker.port, broker.logins);
        await RegistrationFlood.run(broker.registrationPort, broker.port, connections, sources, output);
    }
}

/// <summary>The same on the local services host's own broker, which answers registrations itself.</summary>
public sealed class LocalRegistrationFloodTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(50, 50)]
    public async Task a_flood_of_registrations_does_not_keep_the_game_from_its_login(int connections, int sources)
    {
        await using var services = await LocalServices.start(HostOptions.ephemeral);
        await RegistrationFlood.run(services.mqttPort, services.mqttPort, connections, sources, output);
        // For 50 connections from 50 addresses the upper bound is 200 + 3000 + 20 = 3220 answers,
        // for one from one it is 84. It ties the answers to the number of connections and
        // addresses, however many registrations the flood sends.
        Assert.InRange(services.answeredRegistrations, 1, connections * 4 + sources * 60 + 20);
    }
}

/// <summary>Floods a registration listener while registering as the game does, and checks the game was answered in time.</summary>
static class RegistrationFlood
{
    /// <summary>
    /// Only the registration user and password are read from these defaults. run is not told which
    /// options the broker was started with, so the broker must accept the same login.
    /// </summary>
    static readonly HostOptions logins = new();
    static readonly TimeSpan floodFor = TimeSpan.FromSeconds(6);

    public static async Task run(int registrationPort, int devicePort, int connections, int sources, Xunit.Abstractions.ITestOutputHelper output)
    {
        var broker = (registrationPort, port: devicePort);
        using var stop = new CancellationTokenSource();
        var flooders = new List<Flooder>();
        for (int i = 0; i < connections; i++)
            flooders.Add(await Flooder.connect(broker.registrationPort, IPAddress.Parse($"127.0.0.{2 + i % sources}")));
        // ToList starts the flooders here. Select alone is lazy, and they would not run until
        // WhenAll, after the stop.
        var flooding = flooders.Select(f => f.run(stop.Token)).ToList();
        await Task.Delay(TimeSpan.FromSeconds(2));

        // The game's own steps and waits, twice a second while the flood goes on (from one address, as one school's games).
        var took = new List<TimeSpan>();
        var problems = new List<string>();
        // The time is checked only between rounds, so a registration begun just before the six
        // seconds are up still runs to its end and counts.
        for (var clock = Stopwatch.StartNew(); clock.Elapsed < floodFor;)
        {
            var one = Stopwatch.StartNew();
            using var client = new MqttClientFactory().CreateMqttClient();
            try
            {
                var own = await PushRegistration.register(client, "127.0.0.1", broker.registrationPort, logins.registerUser, logins.registerPassword, PushRegistration.newPassword());
                // Taken before the login on the device port, so the time covers the registration
                // alone. A round that fails before this adds to the problems and not to the times.
                took.Add(one.Elapsed);
                Assert.Equal(MqttClientConnectResultCode.Success, (await PushTestDevice.attempt(broker.port, own.login, own.password, PushRegistration.deviceClientId(own.password))).code);
            }
            catch (Exception e) when (e is TimeoutException or InvalidOperationException or MQTTnet.Exceptions.MqttCommunicationException)
            {
                problems.Add($"{one.Elapsed.TotalSeconds:0.0} s: {e.Message}");
            }
            await Task.Delay(TimeSpan.FromSeconds(0.5));
        }
        // Flooders return quietly once cancelled, so WhenAll throws only if one failed while the
        // flood was on and its connection still open.
        stop.Cancel();
        await Task.WhenAll(flooding);
        foreach (var f in flooders) f.Dispose();

        output.WriteLine($"{connections} flooding connections from {sources} address(es) sent {flooders.Sum(f => f.sent)} registrations, "
            + $"{flooders.Sum(f => f.accepted)} taken; the game registered {took.Count} times "
            + $"({string.Join(", ", took.Select(t => $"{t.TotalSeconds:0.00} s"))}); failed: {problems.Count} ({string.Join("; ", problems.Take(5))})");
        Assert.Empty(problems);
        // Assert.All passes on an empty list, so this makes sure that at least one registration
        // was timed.
        Assert.NotEmpty(took);
        Assert.All(took, t => Assert.True(t < TimeSpan.FromSeconds(5), $"a registration took {t.TotalSeconds:0.0} s"));
    }

    /// <summary>One connection with the registration login, publishing registrations 20 at a time as fast as it can.</summary>
    sealed class Flooder : IDisposable
    {
        readonly IMqttClient client = new MqttClientFactory().CreateMqttClient();
        readonly string clientId = PushRegistration.registrationClientId();
        /// <summary>
        /// Raised by 20 loops at once, hence Interlocked for writing and Volatile for reading.
        /// </summary>
        int sentCount, acceptedCount;

        public int sent => Volatile.Read(ref sentCount);
        public int accepted => Volatile.Read(ref acceptedCount);

        public static async Task<Flooder> connect(int port, IPAddress from)
        {
            var flooder = new Flooder();
            // The local endpoint set after the build decides which address the broker sees; port 0
            // lets the system pick a free port.
            var options = new MqttClientOptionsBuilder()
                .WithTcpServer("127.0.0.1", port)
                .WithCredentials(logins.registerUser, logins.registerPassword)
                .WithClientId(flooder.clientId)
                .WithProtocolVersion(MqttProtocolVersion.V500)
                .WithTimeout(TimeSpan.FromSeconds(30))
                .Build();
            ((MqttClientTcpOptions)options.ChannelOptions).LocalEndpoint = new IPEndPoint(from, 0);
            Assert.Equal(MqttClientConnectResultCode.Success, (await flooder.client.ConnectAsync(options)).ResultCode);
            return flooder;
        }

        /// <summary>
        /// The 20 loops share one client and one client id. Each waits for its acknowledgement
        /// before publishing again, so a connection has at most 20 registrations outstanding, and
        /// 50 connections have at most 1000.
        /// </summary>
        public Task run(CancellationToken stop) => Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested && client.IsConnected)
            {
                var ask = new MqttApplicationMessageBuilder().WithTopic(PushTopics.register(clientId))
                    .WithPayload(PushPayload.encodeRegistration(PushRegistration.newPassword()))
                    .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build();
                try
                {
                    var answer = await client.PublishAsync(ask, stop);
                    // Counted once the broker has acknowledged, so a publish cut off by the stop
                    // is in neither count. A refused one counts as sent but not accepted, and its
                    // loop pauses briefly before the next.
                    Interlocked.Increment(ref sentCount);
                    if (answer.IsSuccess) Interlocked.Increment(ref acceptedCount);
                    else await Task.Delay(1, stop);
                }
                catch (Exception) when (stop.IsCancellationRequested || !client.IsConnected)
                {
                    return;
                }
            }
        })));

        public void Dispose() => client.Dispose();
    }
}
