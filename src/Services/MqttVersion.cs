using MQTTnet;
using MQTTnet.Formatter;

namespace Pebblonia.Services;

/// <summary>
/// The MQTT version one client speaks: MQTT 5 unless the deployment says "3.1.1" (pushProtocol), and 3.1.1 from the
/// first time a broker refuses 5. Brokers that speak only 3.1.1 refuse 5 in one of two ways: they answer with 3.1.1's
/// "unacceptable protocol version" (NATS) or close the connection without an answer (RabbitMQ before 3.13).
/// </summary>
sealed class MqttVersion
{
    volatile bool older;

    MqttVersion(bool older) => this.older = older;

    /// <summary>"" or "5" for MQTT 5 (with the fall-back), "3.1.1"; false for anything else.</summary>
    public static bool tryParse(string setting, out MqttVersion version)
    {
        string text = setting.Trim();
        version = new MqttVersion(text == "3.1.1");
        return text is "" or "5" or "3.1.1";
    }

    public static MqttVersion newest() => new(false);

    public static MqttVersion starting(MqttProtocolVersion protocol) => new(protocol != MqttProtocolVersion.V500);

    public MqttProtocolVersion current => older ? MqttProtocolVersion.V311 : MqttProtocolVersion.V500;

    /// <summary>
    /// After a connection attempt under <paramref name="tried"/> failed with <paramref name="result"/> or
    /// <paramref name="error"/>: true when that was a broker refusing MQTT 5, and the next attempt speaks 3.1.1.
    /// </summary>
    public bool fallBackAfter(MqttProtocolVersion tried, MqttClientConnectResultCode? result, Exception? error)
    {
        if (tried != MqttProtocolVersion.V500 || older) return false;
        // 3.1.1's refusal read as MQTT 5 is reason 1, which MQTT 5 never sends in a CONNACK.
        bool refused = result is MqttClientConnectResultCode.UnsupportedProtocolVersion or (MqttClientConnectResultCode)1 || closedAfterConnect(error);
        if (refused) older = true;
        return refused;
    }

    /// <summary>
    /// Connects in the version spoken now, and again at once in 3.1.1 when the broker refuses MQTT 5. Returns the
    /// broker's answer; throws what the attempt throws otherwise.
    /// </summary>
    public async Task<MqttClientConnectResult> connect(Func<MqttProtocolVersion, Task<MqttClientConnectResult>> attempt)
    {
        while (true)
        {
            var tried = current;
            MqttClientConnectResult connected;
            try
            {
                connected = await attempt(tried);
            }
            catch (Exception e) when (fallBackAfter(tried, null, e))
            {
                continue;
            }
            if (connected.ResultCode == MqttClientConnectResultCode.Success || !fallBackAfter(tried, connected.ResultCode, null)) return connected;
        }
    }

    /// <summary>The broker took the connection and closed it on reading the CONNECT, without an answer.</summary>
    static bool closedAfterConnect(Exception? error)
    {
        if (error is not MQTTnet.Adapter.MqttConnectingFailedException) return false;
        for (var e = error; e is not null; e = e.InnerException)
            if (e is System.Net.Sockets.SocketException or TimeoutException or MQTTnet.Exceptions.MqttCommunicationTimedOutException or System.Security.Authentication.AuthenticationException)
                return false;
        return true;
    }
}
