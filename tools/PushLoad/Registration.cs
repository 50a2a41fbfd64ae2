using MQTTnet;
using Pebblonia.ServicesHost;
using Pebblonia.Services;

namespace Pebblonia.PushLoad;

/// <summary>
/// How one device joins the push service, from connecting until it listens for its messages: the one place that
/// knows the registration protocol, so the load follows the protocol the game's client speaks.
/// </summary>
public abstract class Registration
{
    /// <summary>Registers the device, connects it under its login and subscribes it; returns the token its own messages go to.</summary>
    public abstract Task<string> join(Device device, BrokerEndpoint broker, CancellationToken cancel);

    /// <summary>A device that has joined and was disconnected comes back under the login it has, as after a broker restart.</summary>
    public static Task<string> rejoin(Device device, CancellationToken cancel) => listen(device, device.options!, device.token!, cancel);

    /// <summary>Connected under its own login: it hears the messages to its login and to everyone.</summary>
    protected static async Task<string> listen(Device device, MqttClientOptions options, string login, CancellationToken cancel)
    {
        await Step.run("connecting under its login", () => device.connect(options, cancel));
        await Step.run("subscribing to its messages", () => device.subscribe(cancel, PushTopics.to(login), PushTopics.Everyone));
        device.listening = true;
        return login;
    }
}

/// <summary>
/// As the game registers (src/Services/PushRegistration.cs): the device picks a password, asks the token service for a
/// login with it on the registration listener under the shared registration login, then connects to the device
/// listener with its own login and hears its login's messages and everyone's.
/// </summary>
public sealed class OwnLoginRegistration(string registerUser, string registerPassword) : Registration
{
    public override async Task<string> join(Device device, BrokerEndpoint broker, CancellationToken cancel)
    {
        var login = await Step.run("registering", () => PushRegistration.register(device.client, broker.host, broker.registrationPort,
            registerUser, registerPassword, PushRegistration.newPassword(), stopping: cancel, protocol: broker.protocol));
        device.token = login.login;
        var options = PushRegistration.connection(broker.host, broker.port, login.login, login.password, PushRegistration.deviceClientId(login.password),
            keepSession: true, protocol: broker.protocol);
        return await listen(device, options, login.login, cancel);
    }
}

/// <summary>
/// For a broker without mosquitto's dynamic security plugin, whose device logins were made beforehand (as a token
/// service would make them through that broker's own interface): device N takes login N and connects with it as the
/// game does after registering, over MQTT 5 or 3.1.1.
/// </summary>
public sealed class MadeLoginRegistration(IReadOnlyList<PushCredentials> logins) : Registration
{
    public override Task<string> join(Device device, BrokerEndpoint broker, CancellationToken cancel)
    {
        var login = logins[device.index];
        // As the game connects: a kept session under the client id its password gives.
        var options = PushRegistration.connection(broker.host, broker.port, login.login, login.password, PushRegistration.deviceClientId(login.password),
            keepSession: true, protocol: broker.protocol);
        return listen(device, options, login.login, cancel);
    }

    /// <summary>Reads "login password" lines.</summary>
    public static MadeLoginRegistration read(string file) => new([.. File.ReadLines(file)
        .Where(l => l.Length > 0).Select(l => l.Split(' ')).Select(f => new PushCredentials(f[0], f[1]))]);
}

/// <summary>A step of joining that ran out of time says which step it was.</summary>
static class Step
{
    public static async Task<T> run<T>(string name, Func<Task<T>> step)
    {
        try { return await step(); }
        catch (OperationCanceledException e) { throw new TimeoutException($"timed out {name}", e); }
    }

    public static Task run(string name, Func<Task> step) => run(name, async () => { await step(); return true; });
}
