/*
 * Works out the speed ratio shown for each benchmark case by joining two sources: the median wall
 * time in the summary's report, and the game seconds the benchmark's process left on disk through
 * RunSecondsRecord. The short GetValue forwards to the styled one, which does the work.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Corvel.Bench.Autoplay;

/// <summary>How many times faster than real time a run went: its game seconds over its median wall time.</summary>
internal sealed class RealTimeColumn : IColumn
{
    public string Id => nameof(RealTimeColumn);
    public string ColumnName => "x real time";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "Game seconds of the run divided by the median wall seconds";

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var report = summary[benchmarkCase];
        if (report?.ResultStatistics is not { } stats) return "-";
        if (benchmarkCase.Parameters["Level"] is not int level) return "-";
        // The key is the type name and level without the job, so all jobs of a level read one
        // record; "?" marks a missing or unparsable one.
        if (RunSecondsRecord.Read(benchmarkCase.Descriptor.Type.Name, level) is not { } seconds) return "?";
        // Statistics are in nanoseconds: a median of 900,000,000 gives 0.9 s, so 45 game seconds
        // print as "50.0".
        double wall = stats.Median / 1e9;
        return (seconds / wall).ToString("0.0", CultureInfo.InvariantCulture);
    }
}
