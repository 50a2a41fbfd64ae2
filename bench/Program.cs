using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Pebblonia.Bench.FrameBenchmarks).Assembly).Run(args);
