using System.Security.Cryptography;
using System.Text;
using MQTTnet;
using MQTTnet.Formatter;
using MQTTnet.Protocol;

namespace Pebblonia.Services;

/// <summary>
/// The registration steps of the push service (tools/ServicesHost/README.md, "Registration"), in one place for the
/// game's client and for any tool that registers devices.
///
/// A device picks a password of its own, connects with the shared registration login under a random client id,
/// listens on <c>pebblonia/registered/{clientId}</c> and publishes <c>{"password": "..."}</c> on
/// <c>pebblonia/register/{clientId}</c>, which only the service may read. The service makes a login for that password
/// and answers <c>{"login": "device-..."}</c>. The answer holds nothing secret: a connection that takes the same client id
/// and hears it learns a login name whose password never left the device and the service. The device then connects
/// to the device address with its own login and client id <c>pebblonia-{login}</c>, and hears
/// <c>pebblonia/to/{login}</c> and <c>pebblonia/everyone</c>.
/// </summary>
public static class PushRegistration
{
    /// <summary>Every client id starts so; no login does, so a client id chosen freely never equals a login.</summary>
    public const string ClientIdPrefix = "pebblonia-";

    /// <summary>A fresh random client id for one registration.</summary>
    public static string registrationClientId() => ClientIdPrefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    static readonly byte[] clientIdContext = Encoding.ASCII.GetBytes("pebblonia device client id\n");

    /// <summary>
    /// The client id a device connects with under its own login, worked out from its password: a broker that lets a
    /// new connection with a client id close the one that has it (RabbitMQ, NATS) then lets only the device itself
    /// close its connection, because nobody else can learn the id. It has a login's form after the prefix (any
    /// broker of ours refuses that form to everyone but devices), but it is not the device's login.
    /// </summary>
    public static string deviceClientId(string devicePassword)
    {
        byte[] given = Encoding.UTF8.GetBytes(devicePassword);
        byte[] text = [.. clientIdContext, .. given];
        byte[] hash = SHA256.HashData(text);
        CryptographicOperations.ZeroMemory(text);
        return ClientIdPrefix + "device-" + Convert.ToHexStringLower(hash.AsSpan(0, 16));
    }

    /// <summary>A new device password: 32 random bytes as hex.</summary>
    public static string newPassword() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    /// <summary>How long the broker keeps a device's subscriptions and its messages while the device is away.</summary>
    public static readonly TimeSpan keptFor = TimeSpan.FromDays(30);

    /// <summary>
    /// The connection options the game uses for both steps: TLS unless the broker is on this machine, the packet size
    /// limit, MQTT 5 unless <paramref name="protocol"/> says 3.1.1; a clean start for a registration, and for a
    /// device's own login (<paramref name="keepSession"/>) a session the broker keeps while the device is away, so
    /// messages sent meanwhile reach it when it is back. Over 3.1.1 the broker decides how long it keeps a session, and
    /// the packet limit is not announced (the limit on the connection still cuts off a larger packet).
    /// </summary>
    public static MqttClientOptions connection(string host, int port, string user, string password, string clientId, PushTimings? timings = null,
        bool keepSession = false, MqttProtocolVersion protocol = MqttProtocolVersion.V500)
    {
        var options = new MqttClientOptionsBuilder()
            .WithTcpServer(host, port)
            // A password never crosses a network in the clear: only a broker on this machine goes without TLS.
            .WithStreamProvider(new MqttLimitedStreams(host, useTls: !MqttBrokerAddress.isLoopback(host)))
            .WithCredentials(user, password)
            .WithClientId(clientId)
            .WithProtocolVersion(protocol)
            .WithCleanStart(!keepSession)
            .WithKeepAlivePeriod(TimeSpan.FromSeconds(30))
            .WithTimeout((timings ?? PushTimings.standard).answer);
        if (protocol == MqttProtocolVersion.V500)
            options = options.WithSessionExpiryInterval(keepSession ? (uint)keptFor.TotalSeconds : 0)
                // A broker that keeps to the protocol drops larger messages for this device; one that sends them anyway
                // is cut off by the limit on the connection.
                .WithMaximumPacketSize(MqttPacketLimit.MaxPacketBytes);
        return options.Build();
    }

    /// <summary>
    /// Registers one device on a client that is not connected: connects with the registration login, asks for a login
    /// for <paramref name="devicePassword"/>, and disconnects. Each step waits at most its time in
    /// <paramref name="timings"/>; one that gets no answer throws a <see cref="TimeoutException"/> saying what did not come,
    /// a refusal throws an <see cref="InvalidOperationException"/> saying how. It speaks <paramref name="protocol"/>, and 3.1.1
    /// when the broker refuses MQTT 5.
    /// </summary>
    public static async Task<PushCredentials> register(IMqttClient client, string host, int port, string user, string password,
        string devicePassword, PushTimings? timings = null, CancellationToken stopping = default, MqttProtocolVersion protocol = MqttProtocolVersion.V500) =>
        await register(MqttVersion.starting(protocol), client, host, port, user, password, devicePassword, timings, stopping);

    /// <summary>The same in the version a client speaks (which a broker refusing MQTT 5 changes to 3.1.1).</summary>
    internal static async Task<PushCredentials> register(MqttVersion version, IMqttClient client, string host, int port, string user, string password,
        string devicePassword, PushTimings? timings = null, CancellationToken stopping = default)
    {
        var t = timings ?? PushTimings.standard;
        string clientId = registrationClientId();
        var answer = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        Func<MqttApplicationMessageReceivedEventArgs, Task> heard = e =>
        {
            if (e.ApplicationMessage.Topic == MqttPushProtocol.registered(clientId)
                && MqttPushProtocol.tryReadAnswer(e.ApplicationMessage.Payload, out var login))
                answer.TrySetResult(login);
            return Task.CompletedTask;
        };
        client.ApplicationMessageReceivedAsync += heard;
        try
        {
            var connected = await PushSteps.connect(client, version, t, stopping,
                protocol => connection(host, port, user, password, clientId, t, protocol: protocol));
            if (connected.ResultCode != MqttClientConnectResultCode.Success)
                throw new InvalidOperationException(connected.ResultCode is MqttClientConnectResultCode.BadUserNameOrPassword or MqttClientConnectResultCode.NotAuthorized
                    ? "it refused the registration login" : $"it refused the connection: {connected.ResultCode}");
            await PushSteps.subscribe(client, t, stopping, MqttPushProtocol.registered(clientId));
            var ask = new MqttApplicationMessageBuilder().WithTopic(MqttPushProtocol.register(clientId))
                .WithPayload(MqttPushProtocol.registration(devicePassword))
                .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build();
            var published = await PushSteps.within(t.answer, "it did not answer the registration", stopping, c => client.PublishAsync(ask, c));
            if (!published.IsSuccess) throw new InvalidOperationException($"the service refused the registration ({published.ReasonCode})");
            string login = await PushSteps.within(t.registration, "no registration answer came", stopping, c => answer.Task.WaitAsync(c));
            return new PushCredentials(login, devicePassword);
        }
        finally
        {
            client.ApplicationMessageReceivedAsync -= heard;
            await PushSteps.disconnectQuietly(client);
        }
    }
}

/// <summary>Waiting steps shared by the registration and the device's own connection.</summary>
static class PushSteps
{
    /// <summary>
    /// One step that must end in time: the deadline cancels it for real (MQTTnet's own time-out does not cover every
    /// wait once a cancellation token is given), and a step cut off so reads as a time-out saying what did not come.
    /// </summary>
    public static async Task<T> within<T>(TimeSpan limit, string what, CancellationToken stopping, Func<CancellationToken, Task<T>> step)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(stopping);
        deadline.CancelAfter(limit);
        try
        {
            return await step(deadline.Token);
        }
        catch (Exception e) when (!stopping.IsCancellationRequested && (deadline.IsCancellationRequested || e is MQTTnet.Exceptions.MqttCommunicationTimedOutException))
        {
            throw new TimeoutException(FormattableString.Invariant($"{what} within {limit.TotalSeconds:0.###} s"));
        }
    }

    /// <summary>Connects with the options for the version the client speaks (3.1.1 once the broker refused 5), in time.</summary>
    public static Task<MqttClientConnectResult> connect(IMqttClient client, MqttVersion version, PushTimings timings, CancellationToken stopping,
        Func<MqttProtocolVersion, MqttClientOptions> options) =>
        version.connect(protocol => within(timings.connect, "it did not answer the connection", stopping, t => client.ConnectAsync(options(protocol), t)));

    public static async Task subscribe(IMqttClient client, PushTimings timings, CancellationToken stopping, params string[] topics)
    {
        var request = new MqttClientSubscribeOptionsBuilder();
        foreach (var topic in topics) request.WithTopicFilter(topic, MqttQualityOfServiceLevel.AtLeastOnce);
        var result = await within(timings.answer, "it did not answer a subscription", stopping, t => client.SubscribeAsync(request.Build(), t));
        if (result.Items.Any(i => i.ResultCode > MqttClientSubscribeResultCode.GrantedQoS2))
            throw new InvalidOperationException("the service refused a subscription");
    }

    public static async Task disconnectQuietly(IMqttClient client)
    {
        if (!client.IsConnected) return;
        try
        {
            using var quick = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            await client.DisconnectAsync(new MqttClientDisconnectOptionsBuilder().Build(), quick.Token);
        }
        catch (Exception)
        {
            // Going away anyway; the broker notices the closed connection.
        }
    }
}
