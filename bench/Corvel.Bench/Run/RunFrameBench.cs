using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvel.Core;
using Corvel.Play;
using Corvel.Scenes;

namespace Corvel.Bench.Run;

/// <summary>
/// One frame of a run of the real game scene with a stack of <see cref="StackSize"/> cubes: the runner's
/// movement, the probes and the column of the stack, one physics step and the rest of the player loop, with
/// the framework log silent. The one-cube frame is the baseline that shows the stack's own cost. Goal: 0.4 ms
/// with 100 cubes and no allocation.
/// </summary>
/// <remarks>
/// Each iteration starts a fresh run: the stack is filled through the runner's own operations, left to settle
/// while the run waits for its tap, and run for <see cref="LeadFrames"/> frames so that the trail has reached
/// its length. The measured frames follow, still before the first cube on the track is reached, so nothing is
/// collected or lost while they run: that is the steady frame of a run.
/// </remarks>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 30, invocationCount: MeasuredFrames)]
public class RunFrameBench
{
    [Params(1, 100)]
    public int StackSize { get; set; }

    private const int SettleFrames = 100;
    private const int LeadFrames = 30;
    private const int MeasuredFrames = 8;

    private string m_Data = null!;
    private HeadlessHost m_Host = null!;
    private SceneCtrl m_Scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Data = Path.Combine(Path.GetTempPath(), "corvel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Data);
        // One fixed step per frame, so every measured frame carries its physics step.
        m_Host = new HeadlessHost(m_Data, frameStep: FrameClock.FixedStep);
        DevLog.Enabled = false;
        var game = new GameComposition { WithEntry = false, Level = 1 };
        game.Compose(m_Host.Engine);
        m_Scene = game.Scene!;
        m_Host.Step();
    }

    [IterationSetup]
    public void StartRun()
    {
        m_Scene.ResetGame(true);
        m_Host.Step();
        var player = m_Scene._PlayerCtrl;
        while (player.CubeCount() < StackSize) player.AddInitCube();
        m_Host.Step(SettleFrames);
        GameLogic.Instance.GameStart();
        m_Host.Step(LeadFrames);
        if (GameLogic.Instance._GameState != GameState.InTheGame || player.CubeCount() != StackSize)
            throw new InvalidOperationException($"The run did not reach its steady part: {GameLogic.Instance._GameState}, {player.CubeCount()} cubes.");
    }

    [IterationCleanup]
    public void CheckRun()
    {
        // The measured frames must not have collected or lost anything, or they were not steady frames.
        if (m_Scene._PlayerCtrl.CubeCount() != StackSize)
            throw new InvalidOperationException($"The stack changed during the measured frames: {m_Scene._PlayerCtrl.CubeCount()} cubes.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        GameEntry.ResetRegistry();
        Directory.Delete(m_Data, recursive: true);
    }

    [Benchmark(Description = "run frame")]
    public void RunFrame() => m_Host.Step();
}
