using System.Diagnostics;
using System.Globalization;

namespace Corvel.Bench.Play;

/// <summary>
/// Frame times taken in pairs, one frame with the thing measured and one without, back to back, so that a
/// loaded machine's drift falls on both alike. The result is the median of the pairs' differences; the
/// medians of either kind of frame are kept beside it. Results pass from the benchmark's own process to the
/// process that prints the summary through a small file in the temporary directory.
/// </summary>
internal sealed class PairedFrameTimes
{
    private readonly List<double> m_With = new();
    private readonly List<double> m_Without = new();

    public int Pairs => m_With.Count;

    /// <summary>Times <paramref name="frame"/> once with and once without (the first of the two alternates from pair to pair).</summary>
    public void Measure(Action<bool> frame)
    {
        bool withFirst = m_With.Count % 2 == 0;
        double first = Time(frame, withFirst);
        double second = Time(frame, !withFirst);
        m_With.Add(withFirst ? first : second);
        m_Without.Add(withFirst ? second : first);
    }

    private static double Time(Action<bool> frame, bool with)
    {
        long start = Stopwatch.GetTimestamp();
        frame(with);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Medians in milliseconds: frames with, frames without, and the pairs' differences.</summary>
    public (double With, double Without, double Difference) Medians()
    {
        var differences = new double[m_With.Count];
        for (int i = 0; i < differences.Length; i++) differences[i] = m_With[i] - m_Without[i];
        return (Median(m_With), Median(m_Without), Median(differences));
    }

    internal static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    private static string PathOf(string bench) => Path.Combine(Path.GetTempPath(), "corvel-bench-records", $"{bench}-paired.txt");

    /// <summary>Stores the medians under <paramref name="bench"/> for the summary's columns, and returns the line printed for them.</summary>
    public string Write(string bench)
    {
        var (with, without, difference) = Medians();
        string path = PathOf(bench);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, string.Join(' ', new[] { with, without, difference }.Select(v => v.ToString("R", CultureInfo.InvariantCulture))));
        return string.Create(CultureInfo.InvariantCulture,
            $"// {bench}: median of {Pairs} pair differences {difference:F3} ms (frames with {with:F3} ms, without {without:F3} ms)");
    }

    public static (double With, double Without, double Difference)? Read(string bench)
    {
        string path = PathOf(bench);
        if (!File.Exists(path)) return null;
        var parts = File.ReadAllText(path).Split(' ');
        if (parts.Length != 3) return null;
        var values = new double[3];
        for (int i = 0; i < 3; i++)
            if (!double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i])) return null;
        return (values[0], values[1], values[2]);
    }

    /// <summary>Forgets an earlier run's result, so a failed run shows none.</summary>
    public static void Clear(string bench)
    {
        string path = PathOf(bench);
        if (File.Exists(path)) File.Delete(path);
    }
}
