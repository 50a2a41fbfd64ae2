using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using MQTTnet;
using MQTTnet.Formatter;
using MQTTnet.Protocol;

namespace Pebblonia.ServicesHost;

/// <summary>
/// The token service for the push service on a stock mosquitto (tools/mosquitto), which cannot answer a registration
/// itself: it hears every <c>pebblonia/register/{clientId}</c>, makes a login for the password the device picked through
/// mosquitto's dynamic security plugin, and answers with the login on <c>pebblonia/registered/{clientId}</c>.
/// It logs in on the device listener, where the broker replaces every client id by the login: no device can take its
/// connection without its password, which no device has.
/// </summary>
public sealed class TokenService : IAsyncDisposable
{
    public const string DefaultUser = "push-tokens";
    public const string DefaultPassword = "change-me-tokens";
    /// <summary>The plugin's role that lets a device hear the messages for everyone; its own messages the ACL file grants.</summary>
    public const string DeviceRole = "pebblonia-device";
    const string Control = "$CONTROL/dynamic-security/v1";
    const string ControlAnswers = Control + "/response";

    readonly IMqttClient client = new MqttClientFactory().CreateMqttClient();
    readonly MqttClientOptions options;
    readonly CancellationTokenSource stopping = new();
    readonly ConcurrentDictionary<string, TaskCompletionSource<string?>> pending = new(StringComparer.Ordinal);
    Task? running;
    int answered;
    int connectionCount;

    TokenService(string host, int port, string user, string password)
    {
        options = new MqttClientOptionsBuilder()
            .WithTcpServer(host, port)
            .WithCredentials(user, password)
            // The broker requires every chosen client id to start so; on the device listener it then uses the login instead.
            .WithClientId(PushTopics.ClientIdPrefix + "tokens-" + Guid.NewGuid().ToString("N"))
            .WithProtocolVersion(MqttProtocolVersion.V500)
            // Generous: the plugin writes its whole file after each new login, and the broker answers nothing meanwhile.
            .WithTimeout(TimeSpan.FromSeconds(30))
            .Build();
        client.ApplicationMessageReceivedAsync += heard;
    }

    /// <summary>The client id it asks for; the device listener uses its login instead.</summary>
    public string clientId => options.ClientId;

    /// <summary>How often it has connected: more than once only when its connection was closed.</summary>
    public int connections => Volatile.Read(ref connectionCount);

    /// <summary>Registrations answered so far.</summary>
    public int answeredRegistrations => Volatile.Read(ref answered);

    /// <summary>
    /// Connects to the device listener and subscribes, throwing when the broker refuses; then answers in the background,
    /// reconnecting when the broker goes away.
    /// </summary>
    public static async Task<TokenService> start(int port, string user = DefaultUser, string password = DefaultPassword, string host = "127.0.0.1")
    {
        var service = new TokenService(host, port, user, password);
        try
        {
            await service.connect();
        }
        catch
        {
            await service.DisposeAsync();
            throw;
        }
        service.running = service.keepConnected();
        return service;
    }

    async Task connect()
    {
        var connected = await client.ConnectAsync(options, stopping.Token);
        if (connected.ResultCode != MqttClientConnectResultCode.Success)
            throw new InvalidOperationException($"the broker refused the token service ({connected.ResultCode})");
        Interlocked.Increment(ref connectionCount);
        var subscribed = await client.SubscribeAsync(new MqttClientSubscribeOptionsBuilder()
            .WithTopicFilter(ControlAnswers, MqttQualityOfServiceLevel.AtLeastOnce)
            .WithTopicFilter(PushTopics.register("+"), MqttQualityOfServiceLevel.AtLeastOnce).Build(), stopping.Token);
        if (subscribed.Items.Any(i => i.ResultCode > MqttClientSubscribeResultCode.GrantedQoS2))
            throw new InvalidOperationException("the broker does not let the token service hear registrations (see tools/mosquitto/acl)");
        await prepare();
    }

    /// <summary>
    /// Makes sure of what the devices' safety rests on, whatever file the plugin started from: everything not granted
    /// is refused, and the devices' role exists with the one thing it grants. The plugin refuses to make again what it
    /// has, which is fine; a refusal to set the defaults is not.
    /// </summary>
    async Task prepare()
    {
        var defaults = new JsonArray();
        foreach (var (type, allow) in new[] { ("publishClientSend", false), ("publishClientReceive", false), ("subscribe", false), ("unsubscribe", true) })
            defaults.Add(new JsonObject { ["acltype"] = type, ["allow"] = allow });
        if (await command(new JsonObject { ["command"] = "setDefaultACLAccess", ["acls"] = defaults }, "prepare-defaults") is { } refused)
            throw new InvalidOperationException($"the broker's plugin did not take the default access ({refused})");
        await command(new JsonObject { ["command"] = "createRole", ["rolename"] = DeviceRole }, "prepare-role");
        await command(new JsonObject
        {
            ["command"] = "addRoleACL", ["rolename"] = DeviceRole,
            ["acltype"] = "publishClientReceive", ["topic"] = PushTopics.Everyone, ["allow"] = true,
        }, "prepare-role-acl");
    }

    async Task keepConnected()
    {
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                if (!client.IsConnected) await connect();
                await Task.Delay(TimeSpan.FromSeconds(1), stopping.Token);
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Console.Error.WriteLine($"The token service lost the broker ({e.Message}); trying again.");
                try { await Task.Delay(TimeSpan.FromSeconds(1), stopping.Token); }
                catch (OperationCanceledException) { break; }
            }
        }
    }

    // Answered apart from MQTTnet's receiving, which would otherwise wait on itself for the answer's acknowledgement.
    Task heard(MqttApplicationMessageReceivedEventArgs e)
    {
        string topic = e.ApplicationMessage.Topic;
        if (topic == ControlAnswers)
        {
            settle(e.ApplicationMessage.Payload);
            return Task.CompletedTask;
        }
        string clientId = topic.StartsWith(PushTopics.register(""), StringComparison.Ordinal) ? topic[PushTopics.register("").Length..] : "";
        // The password is read here and goes only to the plugin: it is never logged or kept.
        if (PushTopics.isClientId(clientId) && PushPayload.tryDecodeRegistration(e.ApplicationMessage.Payload, out var password))
            _ = Task.Run(() => answer(clientId, password));
        return Task.CompletedTask;
    }

    async Task answer(string clientId, string password)
    {
        string login = PushTopics.newLogin();
        try
        {
            // Bound to its own client id as well: with the device listener's replacement that is the login itself, and
            // a broker set up without it refuses the login rather than letting it use any client id.
            var made = await command(new JsonObject
            {
                ["command"] = "createClient",
                ["username"] = login,
                ["password"] = password,
                ["clientid"] = login,
                ["roles"] = new JsonArray(new JsonObject { ["rolename"] = DeviceRole }),
            }, login);
            if (made is not null)
            {
                Console.Error.WriteLine($"A registration could not be answered: the broker's plugin said {made}.");
                return;
            }
            var reply = new MqttApplicationMessageBuilder().WithTopic(PushTopics.registered(clientId)).WithPayload(PushPayload.encodeAnswer(login))
                .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build();
            await client.PublishAsync(reply, stopping.Token);
            Interlocked.Increment(ref answered);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"A registration could not be answered ({ex.Message}).");
        }
    }

    /// <summary>Sends one command to the plugin and waits for its answer: null when it was done, else the plugin's error.</summary>
    async Task<string?> command(JsonObject command, string correlation)
    {
        command["correlationData"] = correlation;
        var done = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        pending[correlation] = done;
        try
        {
            var message = new MqttApplicationMessageBuilder().WithTopic(Control)
                .WithPayload(Encoding.UTF8.GetBytes(new JsonObject { ["commands"] = new JsonArray(command) }.ToJsonString()))
                .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build();
            await client.PublishAsync(message, stopping.Token);
            return await done.Task.WaitAsync(TimeSpan.FromSeconds(30), stopping.Token);
        }
        finally
        {
            pending.TryRemove(correlation, out _);
        }
    }

    void settle(System.Buffers.ReadOnlySequence<byte> payload)
    {
        try
        {
            using var doc = JsonDocument.Parse(payload);
            if (!doc.RootElement.TryGetProperty("responses", out var responses) || responses.ValueKind != JsonValueKind.Array) return;
            foreach (var r in responses.EnumerateArray())
            {
                if (!r.TryGetProperty("correlationData", out var c) || c.ValueKind != JsonValueKind.String) continue;
                if (pending.TryGetValue(c.GetString()!, out var waiting))
                    waiting.TrySetResult(r.TryGetProperty("error", out var error) ? error.ToString() : null);
            }
        }
        catch (JsonException)
        {
            // Not an answer of the plugin's; nothing waits for it.
        }
    }

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        if (running is not null) await running;
        if (client.IsConnected)
        {
            try { await client.DisconnectAsync(new MqttClientDisconnectOptionsBuilder().Build()); }
            catch (Exception) { /* going away anyway */ }
        }
        client.Dispose();
    }
}
