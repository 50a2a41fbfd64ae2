using MQTTnet;

namespace Pebblonia.Services;

/// <summary>The broker refused a connection's login; <see cref="code"/> says how.</summary>
public sealed class PushRefusedException(MqttClientConnectResultCode code, string message) : Exception(message)
{
    public MqttClientConnectResultCode code { get; } = code;
}
