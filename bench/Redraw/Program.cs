using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;
using Redraw;

// dotnet run -c Release --project bench/Redraw -- --filter '*' [--job short]
var config = DefaultConfig.Instance.AddColumn(new PerRecordColumn(PerRecordColumn.Measure.Time), new PerRecordColumn(PerRecordColumn.Measure.Rate),
                                              new PerRecordColumn(PerRecordColumn.Measure.Bytes));
BenchmarkSwitcher.FromAssembly(typeof(RedrawBenchmarks).Assembly).Run(args, config);
