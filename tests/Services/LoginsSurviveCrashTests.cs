using MQTTnet;
using Pebblonia.Services;
using Pebblonia.ServicesHost;

namespace Pebblonia.Tests.Services;

/// <summary>
/// On mosquitto no device login is kept in a file the broker could lose: a broker killed while devices register
/// comes back knowing every login it ever answered, and the token service waits for a broker that is not up yet.
/// </summary>
public sealed class LoginsSurviveCrashTests(Xunit.Abstractions.ITestOutputHelper output)
{
    static readonly HostOptions logins = new();

    [NeedsMosquitto]
    public async Task a_broker_killed_while_devices_register_knows_every_login_it_answered()
    {
        await using var broker = await Mosquitto.start(Mosquitto.oneSourceForAll);
        await using var tokens = await TokenService.start(broker.port, broker.logins);
        var answered = new System.Collections.Concurrent.ConcurrentBag<PushCredentials>();
        int failed = 0;
        using var stop = new CancellationTokenSource();
        var quick = PushTimings.standard with { connect = TimeSpan.FromSeconds(2), answer = TimeSpan.FromSeconds(2), registration = TimeSpan.FromSeconds(2) };
        var registering = Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var client = new MqttClientFactory().CreateMqttClient();
                try
                {
                    answered.Add(await PushRegistration.register(client, "127.0.0.1", broker.registrationPort, logins.registerUser, logins.registerPassword,
                        PushRegistration.newPassword(), quick));
                }
                catch (Exception e) when (e is TimeoutException or InvalidOperationException or MQTTnet.Exceptions.MqttCommunicationException)
                {
                    Interlocked.Increment(ref failed);
                    await Task.Delay(50);
                }
            }
        })).ToList();

        const int kills = 8;
        for (int i = 0; i < kills; i++)
        {
            await Task.Delay(TimeSpan.FromMilliseconds(400));
            await broker.stop(kill: true);
            await broker.startAgain();
        }
        await Task.Delay(TimeSpan.FromMilliseconds(400));
        stop.Cancel();
        await Task.WhenAll(registering);

        int refused = 0;
        foreach (var own in answered)
        {
            var (code, device) = await PushTestDevice.attempt(broker.port, own.login, own.password, "pebblonia-x");
            await device.DisposeAsync();
            if (code != MqttClientConnectResultCode.Success) refused++;
        }
        output.WriteLine($"{kills} kills: {answered.Count} registrations answered, {failed} cut off; {refused} of the answered logins refused afterwards");
        Assert.True(answered.Count > kills, $"only {answered.Count} registrations were answered");
        Assert.Equal(0, refused);
    }

    [NeedsMosquitto]
    public async Task the_token_service_waits_for_a_broker_that_is_not_listening_yet()
    {
        await using var broker = await Mosquitto.start();
        await broker.stop(kill: true);
        var said = new StringWriter();
        var starting = TokenService.start(broker.port, broker.logins, log: TextWriter.Synchronized(said));
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        Assert.False(starting.IsCompleted, "the token service gave up on a broker that was not there yet");

        await broker.startAgain();
        await using var tokens = await starting.WaitAsync(Wait.longest);
        await using var phone = await PushTestDevice.registered(broker.port, broker.registrationPort, logins.registerUser, logins.registerPassword);
        Assert.Equal(1, tokens.answeredRegistrations);
        Assert.Single(said.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("does not answer yet"));
    }
}
