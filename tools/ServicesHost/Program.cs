/*
 * Parses the command line and runs one of three modes: serving HTTP and push messages, sending one
 * message, or answering registrations on a broker that already runs. Each mode returns the process
 * exit code, and a command line that does not parse is refused before any of them starts. The two
 * long-running modes share one way to stop: a signal cancels a token, the wait on it ends, and
 * leaving the method disposes what was started.
 */
using MQTTnet;
using Pebblonia.ServicesHost;

// dotnet run --project tools/ServicesHost [-- --http-port N --mqtt-port N --version TEXT --sender-password P]
// dotnet run --project tools/ServicesHost -- send --from NAME [--to TOKEN] [--data key=value]... [--mqtt-port N]
// dotnet run --project tools/ServicesHost -- tokens --key-file PATH [--mqtt-port N] [--tokens-password P]
var arguments = Arguments.parse(args, out var problem);
if (arguments is null) return FlagLoop.refuse(problem, Arguments.Usage);
return arguments.send ? await send(arguments) : arguments.tokens ? await answerTokens(arguments) : await serve(arguments.options);

static async Task<int> answerTokens(Arguments arguments)
{
    using var stop = new CancellationTokenSource();
    using var stopped = whenStopped(stop);
    TokenService service;
    BrokerAuthHttp? auth = null;
    try
    {
        var logins = DeviceLogins.fromFile(arguments.keyFile!);
        // First: a broker that asks it checks the token service's own login through it.
        if (arguments.authHttpPort is int authPort)
            auth = await BrokerAuthHttp.start(authPort, new BrokerAuthHttp.Logins(logins, arguments.options.registerUser, arguments.options.registerPassword,
                arguments.options.senderUser, arguments.options.senderPassword, TokenService.DefaultUser, arguments.tokensPassword));
        service = await TokenService.start(arguments.options.mqttPort, logins, password: arguments.tokensPassword,
            log: Console.Error, stop: stop.Token);
    }
    catch (OperationCanceledException)
    {
        // A stop during startup is a normal end, hence 0. The await using lines below have not
        // been reached yet, so both catch blocks dispose auth by hand.
        if (auth is not null) await auth.DisposeAsync();
        return 0;
    }
    catch (Exception e) when (e is not OutOfMemoryException)
    {
        Console.Error.WriteLine($"The token service could not start: {e.Message}");
        if (auth is not null) await auth.DisposeAsync();
        return 1;
    }
    // Disposal runs in reverse order of declaration: auth, when there is one, then the token
    // service, then the signal registration.
    await using var running = service;
    await using var answering = auth;
    Console.WriteLine($"Answering registrations on the broker at 127.0.0.1:{arguments.options.mqttPort}. Press Ctrl+C to stop.");
    await untilStopped(stop.Token);
    return 0;
}

// The delay can end only by cancellation; the empty continuation absorbs that, so awaiting it
// returns normally instead of throwing.
static Task untilStopped(CancellationToken stop) => Task.Delay(Timeout.Infinite, stop).ContinueWith(_ => { }, TaskScheduler.Default);

// Ctrl+C and SIGTERM cancel the token.
static IDisposable whenStopped(CancellationTokenSource stop)
{
    // Cancel = true keeps the runtime from ending the process at once, which would skip the
    // callers' disposals.
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
    // The caller must hold the result while it runs, since disposing it ends the SIGTERM handling.
    return System.Runtime.InteropServices.PosixSignalRegistration.Create(
        System.Runtime.InteropServices.PosixSignal.SIGTERM, e => { e.Cancel = true; stop.Cancel(); });
}

static async Task<int> serve(HostOptions options)
{
    LocalServices services;
    try
    {
        // A failed start disposes its own servers before rethrowing, so the catch only has to
        // report.
        services = await LocalServices.start(options);
    }
    catch (IOException e)
    {
        Console.Error.WriteLine($"Could not listen: {e.Message} (--http-port and --mqtt-port pick other ports).");
        return 1;
    }
    await using var running = services;
    // Addresses come from the running services, not the options: asked for port 0, they show the
    // port really bound.
    Console.WriteLine($"Serving {services.httpBase} (version {services.versionText}) and push messages on 127.0.0.1:{services.mqttPort}.");
    Console.WriteLine("Press Ctrl+C to stop.");
    using var stop = new CancellationTokenSource();
    using var stopped = whenStopped(stop);
    await untilStopped(stop.Token);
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
        // No listener still counts as success, because the broker accepted the message;
        // NotAuthorized, for example, gives 1.
        return answer is MqttClientPublishReasonCode.Success or MqttClientPublishReasonCode.NoMatchingSubscribers ? 0 : 1;
    }
    catch (Exception e) when (e is not OutOfMemoryException)
    {
        Console.Error.WriteLine($"The message could not be sent: {e.Message}");
        return 1;
    }
}
