/*
 * Turns the result of a whole pass into a figure per record, so that rows with different record
 * counts can be compared. One instance shows one measure, chosen at construction, and the table
 * gets several columns by adding several instances. The measure picks the name, legend, position
 * and formula together, so a new one needs a case in each switch or it falls through to bytes.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Redraw;

/// <summary>The mean time and the allocation of one pass divided by its records, and records a second.</summary>
public sealed class PerRecordColumn(PerRecordColumn.Measure measure) : IColumn
{
    public enum Measure { Time, Rate, Bytes }

    /// <summary>
    /// The measure is part of the id to keep the instances distinct.
    /// </summary>
    public string Id => nameof(PerRecordColumn) + measure;

    public string ColumnName => measure switch
    {
        Measure.Time => "ns/record",
        Measure.Rate => "records/s",
        _ => "B/record",
    };

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    /// <summary>
    /// Enum order is column order: time, rate, bytes.
    /// </summary>
    public int PriorityInCategory => (int)measure;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => measure switch
    {
        Measure.Time => "Mean time of one pass over its records",
        Measure.Rate => "Records redrawn per second",
        _ => "Bytes allocated by one pass over its records",
    };

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        ArgumentNullException.ThrowIfNull(summary);
        ArgumentNullException.ThrowIfNull(benchmarkCase);
        var report = summary[benchmarkCase];
        var mean = report?.ResultStatistics?.Mean;
        // A case without a mean, or without an integer Records parameter, shows a dash.
        if (mean is null || benchmarkCase.Parameters["Records"] is not int records) return "-";
        var inv = CultureInfo.InvariantCulture;
        // With a mean of 50,000 ns for 100 records, time gives 500 and rate gives 2,000,000. Bytes
        // shows a dash when no allocation figure was collected.
        return measure switch
        {
            Measure.Time => (mean.Value / records).ToString("F0", inv),
            Measure.Rate => (records / (mean.Value * 1e-9)).ToString("N0", inv),
            _ => report!.GcStats.GetBytesAllocatedPerOperation(benchmarkCase) is long b ? ((double)b / records).ToString("F0", inv) : "-",
        };
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
