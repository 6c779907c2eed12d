using BenchmarkDotNet.Running;

// Engine benchmarks: dotnet run -c Release --project bench/Ridgeline.Bench [-- --filter *Cast*]
BenchmarkSwitcher.FromAssembly(typeof(Ridgeline.Bench.CastBenchmarks).Assembly).Run(args);
