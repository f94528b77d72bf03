using BenchmarkDotNet.Attributes;

namespace Corvel.Bench.Autoplay;

/// <summary>
/// The start-up that precedes a headless bot run: a fresh engine, the game composed, its tables and level
/// content loaded, stepped until the first run is prepared and waits for the start tap.
/// </summary>
[MedianColumn]
[Config(typeof(AutoplayJobsConfig))]
public class StartUpBench
{
    private BotRunSession? m_Session;

    [IterationCleanup]
    public void Finish()
    {
        m_Session?.Dispose();
        m_Session = null;
    }

    [Benchmark(Description = "start-up, composition to prepared run")]
    public void StartUp()
    {
        m_Session = new BotRunSession(level: 1);
        m_Session.StepToPreparedRun();
    }
}
