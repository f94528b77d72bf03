using System.Diagnostics;
using System.Globalization;

namespace Corvel.Bench.Lua;

/// <summary>
/// Times every pass of <see cref="LuaArrayPasses"/> once per round, one after the other, starting each round
/// with the next pass, so that a change in the machine's speed (a busy neighbour on the same core can halve it
/// for seconds) falls on all passes of a round alike. Per pass it keeps the median and the fastest time, and
/// the median over the rounds of the baseline's time divided by the pass's time in the same round. Results
/// pass from the benchmark's process to the one printing the summary through a small file in the temporary
/// directory.
/// </summary>
internal sealed class LuaArrayRounds
{
    public const string Baseline = nameof(LuaArrayPasses.RawGetRawSetBatched);

    public static readonly string[] Passes =
    [
        nameof(LuaArrayPasses.Pinned), nameof(LuaArrayPasses.PinnedRuns), nameof(LuaArrayPasses.Unchecked),
        nameof(LuaArrayPasses.RawGetRawSet), Baseline,
    ];

    private readonly Func<long>[] m_Passes;
    private readonly List<double[]> m_Rounds = [];

    public LuaArrayRounds(LuaArrayPasses passes) =>
        m_Passes = [passes.Pinned, passes.PinnedRuns, passes.Unchecked, passes.RawGetRawSet, passes.RawGetRawSetBatched];

    public long Round()
    {
        var times = new double[m_Passes.Length];
        int first = m_Rounds.Count % m_Passes.Length;
        long sum = 0;
        for (int k = 0; k < m_Passes.Length; k++)
        {
            int pass = (first + k) % m_Passes.Length;
            long start = Stopwatch.GetTimestamp();
            sum += m_Passes[pass]();
            times[pass] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        m_Rounds.Add(times);
        return sum;
    }

    /// <summary>Per pass over the last <paramref name="count"/> rounds: median and fastest µs, median and lowest speed-up over the baseline.</summary>
    public (double Median, double Min, double Speedup, double LowestSpeedup)[] Results(int count)
    {
        var rounds = m_Rounds.Skip(Math.Max(0, m_Rounds.Count - count)).ToArray();
        int baseline = Array.IndexOf(Passes, Baseline);
        var results = new (double, double, double, double)[Passes.Length];
        for (int p = 0; p < Passes.Length; p++)
        {
            var times = rounds.Select(r => r[p]).Order().ToArray();
            var speedups = rounds.Select(r => r[baseline] / r[p]).Order().ToArray();
            results[p] = (Median(times), times[0], Median(speedups), speedups[0]);
        }
        return results;
    }

    /// <summary>Stores the results under the pass names for the summary's columns, and returns the lines printed for them.</summary>
    public string Write(int count)
    {
        var results = Results(count);
        var lines = Passes.Select((pass, p) => string.Create(CultureInfo.InvariantCulture,
            $"{pass} {results[p].Median:R} {results[p].Min:R} {results[p].Speedup:R} {results[p].LowestSpeedup:R}"));
        Directory.CreateDirectory(Path.GetDirectoryName(ResultsPath)!);
        File.WriteAllLines(ResultsPath, lines);
        return string.Join(Environment.NewLine, Passes.Select((pass, p) => string.Create(CultureInfo.InvariantCulture,
            $"// {pass,-20} median {results[p].Median,9:N0} µs, fastest {results[p].Min,9:N0} µs; {Baseline} / {pass} in the same round: median {results[p].Speedup:F2}, lowest {results[p].LowestSpeedup:F2} ({Math.Min(count, m_Rounds.Count)} rounds)")));
    }

    private static string ResultsPath => Path.Combine(Path.GetTempPath(), "corvel-bench-records", "LuaArrayAccessPairedBench-rounds.txt");

    /// <summary>The stored results of one pass, or null when there are none.</summary>
    public static (double Median, double Min, double Speedup, double LowestSpeedup)? Read(string pass)
    {
        if (!File.Exists(ResultsPath)) return null;
        foreach (var line in File.ReadAllLines(ResultsPath))
        {
            var parts = line.Split(' ');
            if (parts.Length != 5 || parts[0] != pass) continue;
            var values = new double[4];
            for (int i = 0; i < 4; i++)
                if (!double.TryParse(parts[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i])) return null;
            return (values[0], values[1], values[2], values[3]);
        }
        return null;
    }

    /// <summary>Forgets an earlier run's results, so a failed run shows none.</summary>
    public static void Clear()
    {
        if (File.Exists(ResultsPath)) File.Delete(ResultsPath);
    }

    private static double Median(double[] sorted)
    {
        int middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }
}
