using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Corvel.Bench.Resource;

/// <summary>
/// A 64 MB bundle from the loopback content server: a plain HttpClient copy into a file (the baseline), the
/// MD5 of the same bytes in memory, and the framework's download (blocks of Download_FlushSize written and
/// hashed on their own task, flushed to disk, checked, moved into place and recorded in the background).
/// Goal: the download at 80 % or more of the plain copy's speed (a Ratio of 1.25 or less) while the main
/// thread's frames stay under 2 ms; each download iteration prints its frames. The MD5 row is the floor:
/// a checked download cannot end before the hash of its last byte.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 7, invocationCount: 1)]
[MedianColumn]
public class DownloadBench
{
    private DownloadBenchRig m_Rig = null!;

    [GlobalSetup]
    public void Setup() => m_Rig = new DownloadBenchRig();

    [IterationSetup]
    public void Clear() => m_Rig.Clear();

    [Benchmark(Baseline = true, Description = "plain HttpClient copy, 64 MB")]
    public long PlainCopy() => m_Rig.PlainCopy();

    [Benchmark(Description = "MD5 of the 64 MB in memory")]
    public int Md5InMemory() => m_Rig.Md5InMemory();

    [Benchmark(Description = "framework download, 64 MB")]
    public int Download() => m_Rig.Download();

    [IterationCleanup(Target = nameof(Download))]
    public void Report() => Console.WriteLine(m_Rig.FrameLine);

    [GlobalCleanup]
    public void Cleanup() => m_Rig.Dispose();
}
