using MQTTnet;
using Pebblonia.ServicesHost;

// dotnet run --project tools/ServicesHost [-- --http-port N --mqtt-port N --version TEXT --sender-password P]
// dotnet run --project tools/ServicesHost -- send --from NAME [--to TOKEN] [--data key=value]... [--mqtt-port N]
// dotnet run --project tools/ServicesHost -- tokens [--mqtt-port N] [--tokens-password P]
var arguments = Arguments.parse(args, out var problem);
if (arguments is null) return FlagLoop.refuse(problem, Arguments.Usage);
return arguments.send ? await send(arguments) : arguments.tokens ? await answerTokens(arguments) : await serve(arguments.options);

static async Task<int> answerTokens(Arguments arguments)
{
    TokenService service;
    try
    {
        service = await TokenService.start(arguments.options.mqttPort, password: arguments.tokensPassword);
    }
    catch (Exception e) when (e is not OutOfMemoryException)
    {
        Console.Error.WriteLine($"The token service could not start: {e.Message}");
        return 1;
    }
    await using var running = service;
    Console.WriteLine($"Answering registrations on the broker at 127.0.0.1:{arguments.options.mqttPort}. Press Ctrl+C to stop.");
    await untilStopped();
    return 0;
}

static async Task untilStopped()
{
    var stop = new TaskCompletionSource();
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
    using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
        System.Runtime.InteropServices.PosixSignal.SIGTERM, e => { e.Cancel = true; stop.TrySetResult(); });
    await stop.Task;
}

static async Task<int> serve(HostOptions options)
{
    LocalServices services;
    try
    {
        services = await LocalServices.start(options);
    }
    catch (IOException e)
    {
        Console.Error.WriteLine($"Could not listen: {e.Message} (--http-port and --mqtt-port pick other ports).");
        return 1;
    }
    await using var running = services;
    Console.WriteLine($"Serving {services.httpBase} (version {services.versionText}) and push messages on 127.0.0.1:{services.mqttPort}.");
    Console.WriteLine("Press Ctrl+C to stop.");
    await untilStopped();
    return 0;
}

static async Task<int> send(Arguments arguments)
{
    var o = arguments.options;
    try
    {
        var answer = await PushSender.send(o.mqttPort, o.senderUser, o.senderPassword, arguments.from!, arguments.data, arguments.to);
        bool everyone = arguments.to is null;
        Console.WriteLine(answer switch
        {
            MqttClientPublishReasonCode.Success => everyone ? "Sent to every device listening." : "Sent to the device with that token.",
            // Messages are not kept for later: a device that is offline now never gets this one.
            MqttClientPublishReasonCode.NoMatchingSubscribers => everyone
                ? "No device is listening now, so nobody got the message."
                : "The device with that token is not listening now, so it did not get the message.",
            _ => $"The push service did not take the message ({answer}).",
        });
        return answer is MqttClientPublishReasonCode.Success or MqttClientPublishReasonCode.NoMatchingSubscribers ? 0 : 1;
    }
    catch (Exception e) when (e is not OutOfMemoryException)
    {
        Console.Error.WriteLine($"The message could not be sent: {e.Message}");
        return 1;
    }
}
