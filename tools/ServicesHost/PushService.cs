using System.Security.Cryptography;
using System.Text;
using MQTTnet;
using MQTTnet.Protocol;
using MQTTnet.Server;

namespace Pebblonia.ServicesHost;

/// <summary>
/// The push service on top of a broker: who may connect, subscribe and publish, and the registration tokens it hands
/// out. It outlives broker restarts, so a device that comes back gets the same token again.
/// </summary>
sealed class PushService(HostOptions options)
{
    /// <summary>Not a valid client id, so no connection can pass itself off as the service.</summary>
    const string serviceClientId = "(service)";
    const string roleKey = "pebblonia.role";

    enum Role { device, sender }

    readonly object gate = new();
    readonly Dictionary<string, string> tokens = new(StringComparer.Ordinal);
    readonly Dictionary<string, HashSet<string>> subscriptions = new(StringComparer.Ordinal);
    MqttServer? server;
    int refused;

    public int refusedConnections => Volatile.Read(ref refused);

    public void attach(MqttServer server)
    {
        this.server = server;
        server.ValidatingConnectionAsync += validateConnection;
        server.InterceptingSubscriptionAsync += checkSubscription;
        server.InterceptingPublishAsync += checkPublish;
        server.ClientConnectedAsync += e => track(() => subscriptions[e.ClientId] = new HashSet<string>(StringComparer.Ordinal));
        server.ClientSubscribedTopicAsync += e => track(() => subscribedBy(e.ClientId)?.Add(e.TopicFilter.Topic));
        server.ClientUnsubscribedTopicAsync += e => track(() => subscribedBy(e.ClientId)?.Remove(e.TopicFilter));
        // A takeover hands the session to a new connection of the same id, which has already been counted.
        server.ClientDisconnectedAsync += e => e.DisconnectType == MqttClientDisconnectType.Takeover ? Task.CompletedTask : track(() => subscriptions.Remove(e.ClientId));
    }

    public void detach()
    {
        server = null;
        lock (gate) subscriptions.Clear();
    }

    /// <summary>Devices registering from now on get new tokens; ones connected keep what they subscribed.</summary>
    public void forgetRegistrations()
    {
        lock (gate) tokens.Clear();
    }

    /// <summary>Whether the device holding that token is connected and subscribed to its own and everyone's messages.</summary>
    public bool isListening(string token)
    {
        lock (gate)
        {
            foreach (var (clientId, held) in tokens)
                if (held == token && subscriptions.TryGetValue(clientId, out var topics))
                    return topics.Contains(PushTopics.to(token)) && topics.Contains(PushTopics.everyone);
            return false;
        }
    }

    /// <summary>Sends as the service itself, bypassing the sender credential (for the host's own callers).</summary>
    public Task publish(string topic, byte[] payload)
    {
        var broker = server ?? throw new InvalidOperationException("the push broker is stopped");
        var message = new MqttApplicationMessageBuilder().WithTopic(topic).WithPayload(payload)
            .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build();
        return broker.InjectApplicationMessage(new InjectedMqttApplicationMessage(message) { SenderClientId = serviceClientId }, CancellationToken.None);
    }

    Task validateConnection(ValidatingConnectionEventArgs e)
    {
        Role? role = matches(e.UserName, e.Password, options.deviceUser, options.devicePassword) ? Role.device
            : matches(e.UserName, e.Password, options.senderUser, options.senderPassword) ? Role.sender
            : null;
        if (role is null) e.ReasonCode = MqttConnectReasonCode.BadUserNameOrPassword;
        else if (!PushTopics.isClientId(e.ClientId)) e.ReasonCode = MqttConnectReasonCode.ClientIdentifierNotValid;
        else e.SessionItems[roleKey] = role.Value;
        if (e.ReasonCode != MqttConnectReasonCode.Success) Interlocked.Increment(ref refused);
        return Task.CompletedTask;
    }

    // A device may hear only its own token answer, the messages for its own token, and everyone's; the sender hears nothing.
    Task checkSubscription(InterceptingSubscriptionEventArgs e)
    {
        string topic = e.TopicFilter.Topic;
        bool allowed = roleOf(e.SessionItems) == Role.device
            && (topic == PushTopics.token(e.ClientId) || topic == PushTopics.everyone || topic == ownMessageTopic(e.ClientId));
        if (!allowed)
        {
            e.ProcessSubscription = false;
            e.Response.ReasonCode = MqttSubscribeReasonCode.NotAuthorized;
        }
        return Task.CompletedTask;
    }

    // A device may publish only its own registration, which the service answers and nobody else sees; only the sender
    // may publish messages, and only well-formed ones.
    async Task checkPublish(InterceptingPublishEventArgs e)
    {
        if (e.ClientId == serviceClientId) return;
        string topic = e.ApplicationMessage.Topic;
        var role = roleOf(e.SessionItems);
        if (role == Role.device && topic == PushTopics.register(e.ClientId))
        {
            e.ProcessPublish = false;
            await answerRegistration(e.ClientId);
            return;
        }
        if (role == Role.sender && isMessageTopic(topic))
        {
            if (PushPayload.tryDecode(e.ApplicationMessage.Payload, out _, out _))
            {
                e.ApplicationMessage.Retain = false;   // a message is for the devices listening now, not for later ones
                return;
            }
            refuse(e, MqttPubAckReasonCode.PayloadFormatInvalid);
            return;
        }
        refuse(e, MqttPubAckReasonCode.NotAuthorized);
    }

    Task answerRegistration(string clientId)
    {
        string? token;
        lock (gate)
        {
            if (!tokens.TryGetValue(clientId, out token)) tokens[clientId] = token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        }
        return publish(PushTopics.token(clientId), Encoding.UTF8.GetBytes(token));
    }

    string? ownMessageTopic(string clientId)
    {
        lock (gate) return tokens.TryGetValue(clientId, out var token) ? PushTopics.to(token) : null;
    }

    static bool isMessageTopic(string topic) =>
        topic == PushTopics.everyone || (topic.StartsWith(PushTopics.to("")) && isToken(topic[PushTopics.to("").Length..]));

    static bool isToken(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigitLower);

    static void refuse(InterceptingPublishEventArgs e, MqttPubAckReasonCode code)
    {
        e.ProcessPublish = false;
        e.Response.ReasonCode = code;
    }

    static Role? roleOf(System.Collections.IDictionary? sessionItems) => sessionItems?[roleKey] as Role?;

    static bool matches(string? user, string? password, string expectedUser, string expectedPassword) =>
        user == expectedUser
        && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(password ?? ""), Encoding.UTF8.GetBytes(expectedPassword));

    HashSet<string>? subscribedBy(string clientId) => subscriptions.GetValueOrDefault(clientId);

    Task track(Action change)
    {
        lock (gate) change();
        return Task.CompletedTask;
    }
}
