using BenchmarkDotNet.Attributes;
using Corvel.Autoplay;

namespace Corvel.Bench.Autoplay;

/// <summary>
/// A whole headless bot run of a level, from the prepared run through the start tap to the result, in one
/// process as the executable's headless autoplay plays it. The "x real time" column divides the run's game
/// time by the measured median. Goal: 50x real time.
/// </summary>
/// <remarks>
/// Each iteration composes a fresh game and steps it to the prepared run outside the measurement (that
/// start-up is measured by <see cref="StartUpBench"/>); the measured part is the run alone.
/// </remarks>
[MedianColumn]
[Config(typeof(RealTimeConfig))]
public class BotRunBench
{
    private BotRunSession? m_Session;
    private RunReport? m_Report;

    [Params(1, 5, 10)]
    public int Level { get; set; }

    [IterationSetup]
    public void Prepare()
    {
        m_Session = new BotRunSession(Level);
        m_Session.StepToPreparedRun();
    }

    [IterationCleanup]
    public void Finish()
    {
        m_Session?.Dispose();
        m_Session = null;
    }

    [GlobalCleanup]
    public void Record()
    {
        // The run's game time goes where the real-time column of the host process reads it.
        if (m_Report is { } report) RunSecondsRecord.Write(nameof(BotRunBench), Level, report.Seconds);
    }

    [Benchmark(Description = "bot run, prepared run to result")]
    public RunReport Run()
    {
        var report = m_Session!.Play();
        if (!report.Victory) throw new InvalidOperationException($"The bot lost: {report}");
        m_Report = report;
        return report;
    }
}
