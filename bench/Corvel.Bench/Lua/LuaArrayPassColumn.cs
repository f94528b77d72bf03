/*
 * Shows the result of one pass, with LuaArrayPairedConfig adding an instance for each pass. The
 * figures come from LuaArrayRounds.Read, not from the summary's own statistics, which time a whole
 * round of all passes together.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Corvel.Bench.Lua;

/// <summary>One pass of the paired Lua array rounds: its median time and its speed-up over the baseline in the same rounds.</summary>
internal sealed class LuaArrayPassColumn(string pass) : IColumn
{
    /// <summary>
    /// The pass is part of the id because BenchmarkDotNet shows only one of several columns that
    /// share an id.
    /// </summary>
    public string Id => $"{nameof(LuaArrayPassColumn)}.{pass}";
    public string ColumnName => $"{pass} [µs] (×)";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    /// <summary>
    /// Columns follow the order of the Passes array.
    /// </summary>
    public int PriorityInCategory => Array.IndexOf(LuaArrayRounds.Passes, pass);
    public bool IsNumeric => false;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"Median time of {pass} over the rounds, and in brackets the median over the rounds of {LuaArrayRounds.Baseline}'s time divided by {pass}'s in the same round";

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    /// <summary>
    /// A median of 1234.4 and a speed-up of 15.26 print as "1,234 (15.3×)"; "?" means that Read
    /// returned nothing.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
        LuaArrayRounds.Read(pass) is { } r
            ? string.Create(CultureInfo.InvariantCulture, $"{r.Median:N0} ({r.Speedup:F1}×)")
            : "?";
}
