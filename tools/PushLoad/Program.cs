using Pebblonia.PushLoad;
using Pebblonia.ServicesHost;

// dotnet run --project tools/PushLoad -- --devices 10000 --broker 127.0.0.1:PORT --broker-pid PID
// tools/push-load.sh starts the broker and the token service around it.
var options = LoadOptions.parse(args, out var problem);
if (options is null) return FlagLoop.refuse(problem, LoadOptions.Usage);
// Joins start hundreds of connections at once; a thread pool that grows one thread at a time would time them out.
ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 4), Math.Max(64, Environment.ProcessorCount * 4));
var report = await LoadRun.run(options, options.registration, Console.Out);
report.print(Console.Out);
return report.complete ? 0 : 1;
