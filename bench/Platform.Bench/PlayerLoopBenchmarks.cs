using BenchmarkDotNet.Attributes;

namespace Platform.Bench;

/// <summary>One frame of the player loop over many objects, each with a behaviour that does nothing per frame.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PlayerLoopBenchmarks
{
    private sealed class Idle : Behaviour
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }

    private string m_Data = "";
    private HeadlessHost? m_Host;

    [Params(10_000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        m_Data = Path.Combine(Path.GetTempPath(), "corvel-bench-" + Guid.NewGuid().ToString("N"));
        m_Host = new HeadlessHost(m_Data);
        for (int i = 0; i < Objects; i++)
            new SceneObject("idle" + i).AddComponent<Idle>();
        m_Host.Step(2);   // past Start
    }

    [Benchmark]
    public void Frame() => m_Host!.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host?.Dispose();
        Directory.Delete(m_Data, recursive: true);
    }
}
