using Pebblonia.PushLoad;
using Pebblonia.ServicesHost;

namespace Pebblonia.Tests.Services;

/// <summary>
/// The push load tool, small, against mosquitto with the shipped configuration and the token service: what
/// tools/push-load.sh runs with ten thousand devices.
/// </summary>
public sealed class PushLoadTests
{
    // More devices registering at once than a connection may have messages in flight and waiting with mosquitto's
    // defaults (20 and 100): what a new audience brings, every device registering for its login together.
    [NeedsMosquitto]
    public async Task a_crowd_registering_at_once_is_answered_and_hears_its_own_messages_and_everyones()
    {
        // Every simulated device comes from 127.0.0.1, where a real audience comes from many addresses.
        await using var broker = await Mosquitto.start(Mosquitto.oneSourceForAll);
        await using var tokens = await TokenService.start(broker.port, broker.logins);
        var options = new LoadOptions
        {
            devices = 300,
            concurrency = 300,
            brokers = [("127.0.0.1", broker.port)],
            registrationPort = broker.registrationPort,
            brokerPids = [broker.pid],
            wait = TimeSpan.FromSeconds(20),
        };

        var report = await LoadRun.run(options, options.registration, TextWriter.Null);

        var printed = new StringWriter();
        report.print(printed);
        Assert.True(report.complete, printed.ToString());
        Assert.Equal(300, tokens.answeredRegistrations);
        Assert.NotNull(report.busyKiB);
    }
}
