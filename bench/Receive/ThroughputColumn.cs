/*
 * Adds a throughput figure to the benchmark summary by dividing the size of the recorded stream by
 * the mean time of a pass. The shorter GetValue forwards to the longer one, which regenerates the
 * stream from the case's message count. That holds only while the benchmark and this column both
 * use the default seed.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Receive;

/// <summary>MB/s of the framing benchmarks: stream bytes over the mean time of one pass.</summary>
public sealed class ThroughputColumn : IColumn
{
    public string Id => nameof(ThroughputColumn);

    public string ColumnName => "MB/s";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "Stream megabytes (10^6 bytes) framed per second";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        ArgumentNullException.ThrowIfNull(summary);
        ArgumentNullException.ThrowIfNull(benchmarkCase);
        // Other benchmark classes don't run over a whole stream and may lack the Messages
        // parameter read below.
        if (benchmarkCase.Descriptor.Type != typeof(FramingBenchmarks)) return "-";
        var stats = summary[benchmarkCase]?.ResultStatistics;
        if (stats is null) return "-";
        var messages = (int)benchmarkCase.Parameters["Messages"];
        // Benchmarks run in child processes; the stream is deterministic, so rebuild it to size it.
        var bytes = new RecordedStream(messages).Bytes.Length;
        // Mean is in nanoseconds: 20,000,000 bytes in 10,000,000 ns is 0.01 s, so 2000 MB/s.
        return (bytes / (stats.Mean * 1e-9) / 1e6).ToString("F0", CultureInfo.InvariantCulture);
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
