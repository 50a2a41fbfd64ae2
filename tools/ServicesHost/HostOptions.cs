namespace Pebblonia.ServicesHost;

/// <summary>
/// How a services host starts. The defaults match assets/deployment.json, so the game run from the repository finds
/// them; a port of 0 means any free port, which tests read back from <see cref="LocalServices"/>.
/// </summary>
public sealed record HostOptions
{
    public const int DefaultHttpPort = 18080;
    public const int DefaultMqttPort = 18830;

    /// <summary>The one place the sender credential is written; the send command uses the same values.</summary>
    public const string DefaultSenderUser = "push-sender";
    public const string DefaultSenderPassword = "change-me-sender";

    public int httpPort { get; init; } = DefaultHttpPort;
    public int mqttPort { get; init; } = DefaultMqttPort;

    /// <summary>What /version.txt serves at first.</summary>
    public string version { get; init; } = "1.0";

    /// <summary>The registration login every device shares, as the deployment's pushUser and pushPassword.</summary>
    public string registerUser { get; init; } = "push-register";
    public string registerPassword { get; init; } = "change-me-register";

    /// <summary>The only credential allowed to send messages to devices.</summary>
    public string senderUser { get; init; } = DefaultSenderUser;
    public string senderPassword { get; init; } = DefaultSenderPassword;

    /// <summary>Both services on free ports, for a test.</summary>
    public static HostOptions ephemeral => new() { httpPort = 0, mqttPort = 0 };
}
