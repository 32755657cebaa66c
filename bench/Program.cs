using BenchmarkDotNet.Running;
using TowerRun.Bench;

// Timed level runs (level-cost, replay, pickups; see GameBench), else every BenchmarkDotNet class in this project:
// pick with --filter, e.g. dotnet run -c Release --project bench -- --filter '*Physics*'
if (!GameBench.TryRun(args)) BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
