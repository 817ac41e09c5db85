using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;
using Receive;

// dotnet run -c Release --project bench/Receive -- --filter '*' [--job short]
var config = DefaultConfig.Instance.AddColumn(new ThroughputColumn());
BenchmarkSwitcher.FromAssembly(typeof(FramingBenchmarks).Assembly).Run(args, config);
