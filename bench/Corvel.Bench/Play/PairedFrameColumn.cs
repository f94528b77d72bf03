/*
 * Shows one median of a paired-frame benchmark as a summary column, with the constructor's value
 * choosing heading, legend and number alike. The number doesn't come from BenchmarkDotNet's own
 * statistics: GetValue reads it from the file PairedFrameTimes.Write left, so that must be written
 * before the summary is built.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Corvel.Bench.Play;

/// <summary>One of the medians of a paired-frame benchmark (see <see cref="PairedFrameTimes"/>), in milliseconds.</summary>
internal sealed class PairedFrameColumn(PairedFrameColumn.Value value) : IColumn
{
    /// <summary>
    /// The order matters: PriorityInCategory is the numeric value, so Difference (0) sorts ahead of
    /// With (1) and Without (2).
    /// </summary>
    public enum Value { Difference, With, Without }

    public string Id => $"{nameof(PairedFrameColumn)}.{value}";
    public string ColumnName => value switch
    {
        Value.Difference => "Cost (median of pairs) [ms]",
        Value.With => "Frame with [ms]",
        _ => "Frame without [ms]",
    };
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => (int)value;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => value switch
    {
        Value.Difference => "Median over the pairs of (frame with) - (frame without), frames drawn back to back",
        Value.With => "Median time of the frames with the measured content",
        _ => "Median time of the frames without it",
    };

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // The lookup key is the benchmark class's simple name, which must match the name given to
        // Write; a missing or unparsable file shows "?".
        if (PairedFrameTimes.Read(benchmarkCase.Descriptor.Type.Name) is not { } medians) return "?";
        double shown = value switch
        {
            Value.Difference => medians.Difference,
            Value.With => medians.With,
            _ => medians.Without,
        };
        // The style is ignored, as the headings already fix milliseconds; 0.4567 shows as 0.457.
        return shown.ToString("0.000", CultureInfo.InvariantCulture);
    }
}
