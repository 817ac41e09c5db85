using BenchmarkDotNet.Running;
using Equipment;

// dotnet run -c Release --project bench/Equipment -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(RedrawBenchmarks).Assembly).Run(args);
