using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Corvel.Bench.Resource;

/// <summary>
/// The three ways of <see cref="DownloadBench"/> back to back in one process, so a loaded machine's drift falls
/// on all alike: each operation is a plain copy, the MD5 in memory and the framework's download. The medians of
/// each and the download's speed as a share of the plain copy's are printed when the run ends.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 9, invocationCount: 1)]
public class DownloadPairedBench
{
    private DownloadBenchRig m_Rig = null!;
    private readonly List<(double Plain, double Md5, double Download)> m_Times = new();

    [GlobalSetup]
    public void Setup() => m_Rig = new DownloadBenchRig();

    [Benchmark(Description = "plain copy, MD5 in memory and framework download of 64 MB")]
    public void Trio()
    {
        m_Rig.Clear();
        long start = Stopwatch.GetTimestamp();
        m_Rig.PlainCopy();
        double plain = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        start = Stopwatch.GetTimestamp();
        m_Rig.Md5InMemory();
        double md5 = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        start = Stopwatch.GetTimestamp();
        m_Rig.Download();
        double download = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        m_Times.Add((plain, md5, download));
        Console.WriteLine($"// plain {plain:f1} ms, MD5 {md5:f1} ms, download {download:f1} ms");
        Console.WriteLine(m_Rig.FrameLine);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (m_Times.Count > 0)
        {
            double plain = Median(m_Times.Select(t => t.Plain)), md5 = Median(m_Times.Select(t => t.Md5)), download = Median(m_Times.Select(t => t.Download));
            Console.WriteLine($"// medians over {m_Times.Count}: plain copy {plain:f1} ms, MD5 in memory {md5:f1} ms, framework download {download:f1} ms; " +
                $"the download at {100 * plain / download:f0} % of the plain copy's speed (goal 80 %), the MD5 alone at {100 * plain / md5:f0} %");
        }
        m_Rig.Dispose();
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
