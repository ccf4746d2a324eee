using BenchmarkDotNet.Running;

// Logic benchmarks; pass BenchmarkDotNet's own arguments, e.g. --filter '*Idle*'.
BenchmarkSwitcher.FromAssembly(typeof(Parkside.Bench.IdleFrameBenchmarks).Assembly).Run(args);
