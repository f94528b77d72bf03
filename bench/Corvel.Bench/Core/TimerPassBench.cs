/*
 * Composes the engine without the game, starts the timers through GameEntry and then times the
 * timer manager's update by itself. GameEntry is shared static state, so the cleanup resets its
 * registry after disposing the host and before deleting the data directory.
 */
using BenchmarkDotNet.Attributes;
using Corvel.Core;
using Corvel.Scenes;

namespace Corvel.Bench.Core;

/// <summary>One frame's pass over 1,000 running timers that each tick; it must not allocate.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class TimerPassBench
{
    private string m_Data = null!;
    private HeadlessHost m_Host = null!;
    private int m_Ticks;

    [GlobalSetup]
    public void Setup()
    {
        m_Data = Path.Combine(Path.GetTempPath(), "corvel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Data);
        m_Host = new HeadlessHost(m_Data);
        new GameComposition { WithGame = false }.Compose(m_Host.Engine);
        m_Host.Step();
        // The callbacks become delegates here, outside the measured pass, so creating them does
        // not count towards its allocations.
        for (int i = 0; i < 1000; i++)
            GameEntry.Time.CreateTimeAction().Init("t" + i, 0f, 0f, -1, OnStart, OnTick, OnComplete).Run();
        m_Host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        GameEntry.ResetRegistry();
        Directory.Delete(m_Data, recursive: true);
    }

    [Benchmark]
    public int Pass_over_1000_timers()
    {
        // Real time moves on between passes so that every timer ticks.
        m_Host.Clock.Advance(0.001);
        // Calling the update directly, instead of stepping the host, keeps the rest of a frame out
        // of the measurement.
        GameEntry.Time.OnUpdate();
        return m_Ticks;
    }

    private void OnStart() { }
    private void OnTick(int left) => m_Ticks++;
    private void OnComplete() { }
}
