using System.Security.Cryptography;
using System.Text;
using MQTTnet;
using MQTTnet.Protocol;
using MQTTnet.Server;

namespace Pebblonia.ServicesHost;

/// <summary>
/// The push service on top of a broker: who may connect, subscribe and publish, and the device logins it makes when
/// devices register. It outlives broker restarts, so a device that comes back still has its login.
/// The rules are those of tools/mosquitto: a shared registration login that may only ask for a login and hear the
/// answer to its own question, one login per device that hears only its own and everyone's messages, and client ids
/// that no other login can take.
/// </summary>
sealed class PushService(HostOptions options)
{
    /// <summary>Not a valid client id, so no connection can pass itself off as the service.</summary>
    const string ServiceClientId = "(service)";
    const string LoginKey = "pebblonia.login";
    const string SourceKey = "pebblonia.source";

    enum Role { registration, device, sender }

    readonly object gate = new();
    readonly RegistrationLimits limits = new();
    /// <summary>The key device logins are made with: nothing is kept per login, so a flood of registrations costs no memory.</summary>
    volatile DeviceLogins logins = DeviceLogins.fresh();
    /// <summary>For each connected client id, the login it connected with and the topics it subscribed to.</summary>
    readonly Dictionary<string, (string login, HashSet<string> topics)> connected = new(StringComparer.Ordinal);
    MqttServer? server;
    int refused;
    int answered;

    public int refusedConnections => Volatile.Read(ref refused);
    public int answeredRegistrations => Volatile.Read(ref answered);

    public void attach(MqttServer server)
    {
        this.server = server;
        server.ValidatingConnectionAsync += validateConnection;
        server.InterceptingSubscriptionAsync += checkSubscription;
        server.InterceptingPublishAsync += checkPublish;
        server.ClientConnectedAsync += e => track(() => connected[e.ClientId] = (e.UserName ?? "", new HashSet<string>(StringComparer.Ordinal)));
        server.ClientSubscribedTopicAsync += e => track(() => topicsOf(e.ClientId)?.Add(e.TopicFilter.Topic));
        server.ClientUnsubscribedTopicAsync += e => track(() => topicsOf(e.ClientId)?.Remove(e.TopicFilter));
        // A takeover hands the session to a new connection of the same id, which has already been counted.
        server.ClientDisconnectedAsync += e => e.DisconnectType == MqttClientDisconnectType.Takeover ? Task.CompletedTask : track(() => connected.Remove(e.ClientId));
    }

    public void detach()
    {
        server = null;
        lock (gate) connected.Clear();
    }

    /// <summary>Every device login is withdrawn: devices are refused from their next connection and register again.</summary>
    public void forgetRegistrations() => logins = DeviceLogins.fresh();

    /// <summary>Whether the device with that login is connected and subscribed to its own and everyone's messages.</summary>
    public bool isListening(string login)
    {
        lock (gate)
            return connected.Values.Any(c => c.login == login && c.topics.Contains(PushTopics.to(login)) && c.topics.Contains(PushTopics.Everyone));
    }

    /// <summary>Sends as the service itself, bypassing the sender credential (for the host's own callers).</summary>
    public Task publish(string topic, byte[] payload)
    {
        var broker = server ?? throw new InvalidOperationException("the push broker is stopped");
        var message = new MqttApplicationMessageBuilder().WithTopic(topic).WithPayload(payload)
            .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build();
        return broker.InjectApplicationMessage(new InjectedMqttApplicationMessage(message) { SenderClientId = ServiceClientId }, CancellationToken.None);
    }

    Task validateConnection(ValidatingConnectionEventArgs e)
    {
        var role = roleOf(e.UserName, e.Password);
        if (role is null) e.ReasonCode = MqttConnectReasonCode.BadUserNameOrPassword;
        else if (!PushTopics.isClientId(e.ClientId)) e.ReasonCode = MqttConnectReasonCode.ClientIdentifierNotValid;
        else if (!mayUse(e.ClientId, e.UserName!, e.Password, role.Value)) e.ReasonCode = MqttConnectReasonCode.NotAuthorized;
        else
        {
            e.SessionItems[LoginKey] = e.UserName!;
            e.SessionItems[typeof(Role)] = role.Value;
            e.SessionItems[SourceKey] = (e.RemoteEndPoint as System.Net.IPEndPoint)?.Address.ToString() ?? "";
        }
        if (e.ReasonCode != MqttConnectReasonCode.Success) Interlocked.Increment(ref refused);
        return Task.CompletedTask;
    }

    // A device connects only under the client id its password gives, which nobody else can learn; a client id that
    // is connected under another login is refused rather than taken over, so no connection can close another's.
    bool mayUse(string clientId, string login, string? password, Role role)
    {
        lock (gate)
        {
            if (connected.TryGetValue(clientId, out var holder) && holder.login != login) return false;
            if (role == Role.device) return clientId == PushTopics.deviceClientId(password ?? "");
            // The form of a device's client id is for devices only, connected or not.
            return !PushTopics.isLogin(clientId[PushTopics.ClientIdPrefix.Length..]);
        }
    }

    Role? roleOf(string? user, string? password)
    {
        if (user is null) return null;
        if (user == options.registerUser) return matches(password, options.registerPassword) ? Role.registration : null;
        if (user == options.senderUser) return matches(password, options.senderPassword) ? Role.sender : null;
        return logins.isLoginOf(user, password) ? Role.device : null;
    }

    // A registration hears only the answer to its own question; a device only its own and everyone's messages; the
    // sender hears nothing.
    Task checkSubscription(InterceptingSubscriptionEventArgs e)
    {
        string topic = e.TopicFilter.Topic;
        bool allowed = roleIn(e.SessionItems) switch
        {
            Role.registration => topic == PushTopics.registered(e.ClientId),
            Role.device => topic == PushTopics.Everyone || topic == PushTopics.to(loginIn(e.SessionItems)),
            _ => false,
        };
        if (!allowed)
        {
            e.ProcessSubscription = false;
            e.Response.ReasonCode = MqttSubscribeReasonCode.NotAuthorized;
        }
        return Task.CompletedTask;
    }

    // A registration may publish only its own question, which the service answers and nobody else sees; only the
    // sender may publish messages, and only well-formed ones; a device publishes nothing.
    async Task checkPublish(InterceptingPublishEventArgs e)
    {
        if (e.ClientId == ServiceClientId) return;
        string topic = e.ApplicationMessage.Topic;
        var role = roleIn(e.SessionItems);
        if (role == Role.registration && topic == PushTopics.register(e.ClientId))
        {
            if (!PushPayload.tryDecodeRegistration(e.ApplicationMessage.Payload, out var password))
            {
                refuse(e, MqttPubAckReasonCode.PayloadFormatInvalid);
                return;
            }
            e.ProcessPublish = false;
            if (!limits.take(e.ClientId, e.SessionItems[SourceKey] as string ?? ""))
            {
                e.Response.ReasonCode = MqttPubAckReasonCode.QuotaExceeded;
                return;
            }
            await answerRegistration(e.ClientId, password);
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

    async Task answerRegistration(string clientId, string password)
    {
        string login = logins.loginFor(password);
        await publish(PushTopics.registered(clientId), PushPayload.encodeAnswer(login));
        Interlocked.Increment(ref answered);
    }

    static bool isMessageTopic(string topic) =>
        topic == PushTopics.Everyone || (topic.StartsWith(PushTopics.to("")) && PushTopics.isLogin(topic[PushTopics.to("").Length..]));

    static void refuse(InterceptingPublishEventArgs e, MqttPubAckReasonCode code)
    {
        e.ProcessPublish = false;
        e.Response.ReasonCode = code;
    }

    static Role? roleIn(System.Collections.IDictionary? sessionItems) => sessionItems?[typeof(Role)] as Role?;

    static string loginIn(System.Collections.IDictionary? sessionItems) => sessionItems?[LoginKey] as string ?? "";

    static bool matches(string? password, string expected) => matches(password, Encoding.UTF8.GetBytes(expected));

    static bool matches(string? password, ReadOnlySpan<byte> expected) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(password ?? ""), expected);

    HashSet<string>? topicsOf(string clientId) => connected.GetValueOrDefault(clientId).topics;

    Task track(Action change)
    {
        lock (gate) change();
        return Task.CompletedTask;
    }
}
