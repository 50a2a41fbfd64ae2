/*
 * Turns the command line into settings for one of three modes: serving, sending one message, or
 * answering device registrations. The first word picks the mode and sets where the flags begin;
 * FlagLoop then walks the flag and value pairs and hands each to a local function that stores it,
 * or rejects it if it doesn't belong to the mode. What a mode can't do without is checked last.
 * Callers get either a filled object or null with a problem text, which is empty when help was
 * asked for.
 */
namespace Pebblonia.ServicesHost;

/// <summary>The command line: serve (the default) or send one message.</summary>
sealed class Arguments
{
    public const string Usage = """
        Usage:
          ServicesHost [--http-port N] [--mqtt-port N] [--version TEXT] [--sender-password P]
              Serves HTTP and push messages on 127.0.0.1 until Ctrl+C (ports 18080 and 18830 unless given).
          ServicesHost send --from NAME [--to TOKEN] [--data key=value]... [--mqtt-port N] [--sender-password P]
              Sends one push message to the device with that token (its login), or to every device.
          ServicesHost tokens --key-file PATH [--mqtt-port N] [--tokens-password P] [--auth-http-port N --sender-password P]
              Answers each device that registers on a stock broker run with tools/mosquitto with its login
              (connecting to its device listener, port 1883 unless given; PATH is the broker's device login key).
              With --auth-http-port, also answers RabbitMQ's HTTP auth backend there (tools/push-load-rabbitmq.sh).
        """;

    public HostOptions options { get; private set; } = new();
    public bool send { get; private set; }
    public bool tokens { get; private set; }
    public string tokensPassword { get; private set; } = TokenService.DefaultPassword;
    public string? keyFile { get; private set; }
    public int? authHttpPort { get; private set; }
    public string? from { get; private set; }
    public string? to { get; private set; }
    public Dictionary<string, string> data { get; } = new(StringComparer.Ordinal);

    /// <summary>The arguments, or null with a problem to show (empty when help was asked for).</summary>
    public static Arguments? parse(string[] args, out string problem)
    {
        var a = new Arguments();
        int i = 0;
        // The mode word counts only in first place; without one, i stays 0 and the first argument
        // is read as a flag.
        if (args.Length > 0 && args[0] == "send")
        {
            a.send = true;
            i = 1;
        }
        else if (args.Length > 0 && args[0] == "tokens")
        {
            a.tokens = true;
            // Set before the flags are read, so that a given --mqtt-port still replaces it.
            a.options = a.options with { mqttPort = 1883 };
            i = 1;
        }
        // A failed guard falls through to default, so a flag of another mode and a bad value are
        // refused alike: "--http-port 70000" ends as "not understood here".
        bool take(string flag, string value)
        {
            switch (flag)
            {
                case "--tokens-password" when a.tokens: a.tokensPassword = value; return true;
                case "--key-file" when a.tokens: a.keyFile = value; return true;
                case "--auth-http-port" when a.tokens && isPort(value): a.authHttpPort = int.Parse(value); return true;
                case "--http-port" when !a.send && !a.tokens && isPort(value): a.options = a.options with { httpPort = int.Parse(value) }; return true;
                case "--mqtt-port" when isPort(value): a.options = a.options with { mqttPort = int.Parse(value) }; return true;
                case "--version" when !a.send && !a.tokens: a.options = a.options with { version = value }; return true;
                case "--sender-password": a.options = a.options with { senderPassword = value }; return true;
                case "--from" when a.send: a.from = value; return true;
                case "--to" when a.send: a.to = value; return true;
                // Splits at the first '=', so "a=b=c" stores "b=c" under "a" and "a=" stores an
                // empty value; "=b" is refused for its empty key. A repeated key keeps the last
                // value.
                case "--data" when a.send && value.IndexOf('=') > 0: a.data[value[..value.IndexOf('=')]] = value[(value.IndexOf('=') + 1)..]; return true;
                default: return false;
            }
        }
        if (!FlagLoop.run(args, i, take, out problem)) return null;
        // Checked after the loop because flags may come in any order. Only null fails, so an empty
        // name passes.
        if (a.send && a.from is null)
        {
            problem = "send needs --from (it may be empty: --from \"\")";
            return null;
        }
        if (a.tokens && a.keyFile is null)
        {
            problem = "tokens needs --key-file, the file of the broker's device login key (tools/mosquitto/README.md)";
            return null;
        }
        problem = "";
        return a;
    }

    /// <summary>
    /// Admits 0, which HostOptions takes as any free port.
    /// </summary>
    static bool isPort(string text) => int.TryParse(text, out int port) && port is >= 0 and <= 65535;
}
