using MQTTnet.Formatter;

namespace Pebblonia.PushLoad;

/// <summary>One broker node on this machine: devices are spread over the nodes in turn.</summary>
public sealed record BrokerEndpoint(string host, int port, MqttProtocolVersion protocol)
{
    public override string ToString() => $"{host}:{port}";
}
