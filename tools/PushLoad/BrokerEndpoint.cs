using MQTTnet.Formatter;

namespace Pebblonia.PushLoad;

/// <summary>
/// One broker node on this machine: its device listener and its registration listener (the same port on a broker
/// with one). Devices are spread over the nodes in turn.
/// </summary>
public sealed record BrokerEndpoint(string host, int port, int registrationPort, MqttProtocolVersion protocol)
{
    public override string ToString() => $"{host}:{port}";
}
