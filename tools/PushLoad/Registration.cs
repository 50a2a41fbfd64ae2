using System.Text;
using MQTTnet;
using MQTTnet.Protocol;
using Pebblonia.ServicesHost;

namespace Pebblonia.PushLoad;

/// <summary>
/// How one device joins the push service, from connecting until it listens for its messages: the one place that
/// knows the registration protocol, so the load follows the protocol the game's client speaks.
/// </summary>
public abstract class Registration
{
    /// <summary>Connects the device, registers it and subscribes it; returns the token its own messages go to.</summary>
    public abstract Task<string> join(Device device, BrokerEndpoint broker, CancellationToken cancel);
}

/// <summary>
/// Every device shares one login; it asks on its register topic, hears its token on its token topic (the token
/// service answers), then listens on its token's topic and everyone's, as src/Services/MqttPushClient.cs does.
/// </summary>
public sealed class SharedLoginRegistration(string user, string password) : Registration
{
    public override async Task<string> join(Device device, BrokerEndpoint broker, CancellationToken cancel)
    {
        await Step.run("connecting", () => device.connect(broker, user, password, cancel));
        var answer = device.expect(PushTopics.token(device.clientId));
        await Step.run("subscribing to its token", () => device.subscribe(cancel, PushTopics.token(device.clientId)));
        var ask = new MqttApplicationMessageBuilder().WithTopic(PushTopics.register(device.clientId))
            .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build();
        await Step.run("registering", () => device.client.PublishAsync(ask, cancel));
        string token = Encoding.UTF8.GetString(await Step.run("waiting for its token", () => answer.WaitAsync(cancel)));
        await Step.run("subscribing to its messages", () => device.subscribe(cancel, PushTopics.to(token), PushTopics.everyone));
        return token;
    }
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
