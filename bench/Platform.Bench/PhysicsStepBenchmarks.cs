/*
 * Measures one fixed physics step while a moving parent carries a kinematic base and 100 dynamic
 * cubes. Setup builds the scene once for each MultiThreaded value and runs it for a second, and
 * each invocation then moves the runner and steps the world directly.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Platform.Bench;

/// <summary>One physics step with a stack of 100 cubes carried along at the runner's speed. Goal: 1 ms.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBenchmarks
{
    private const int GroundLayer = 8;
    private const int CubeLayer = 9;
    private PhysicsLevel m_Stack = null!;
    private Transform m_Runner = null!;

    [Params(false, true)]
    public bool MultiThreaded;

    [GlobalSetup]
    public void Setup()
    {
        m_Stack = new PhysicsLevel();
        m_Stack.World.MultiThreaded = MultiThreaded;
        PhysicsLevel.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f), GroundLayer);
        m_Runner = new SceneObject("Runner").Transform;
        // Ten columns of ten cubes on a kinematic base carried by the runner.
        PhysicsLevel.Box("Base", new Vector3(0f, 0.05f, 0f), new Vector3(1.2f, 0.1f, 1.2f), GroundLayer, kinematic: true, parent: m_Runner);
        for (int i = 0; i < 100; i++)
        {
            // Cube 37 is column 3, level 7, at x 0.22, y 1.6, z -0.11. Level 0 has its underside
            // at 0.1, exactly the top of the base.
            int column = i / 10, level = i % 10;
            PhysicsLevel.Box($"Cube{i}", new Vector3((column % 5 - 2) * 0.22f, 0.2f + 0.2f * level, (column / 5 - 0.5f) * 0.22f),
                new Vector3(0.2f), CubeLayer, kinematic: false, parent: m_Runner);
        }
        m_Stack.Host.StepSeconds(1f);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Stack.Dispose();

    [Benchmark(Description = "one physics step, 100-cube stack carried at run speed")]
    public void StackStep()
    {
        // 0.07 units a call; the step length here must match the one given to FixedStep.
        m_Runner.Translate(0f, 0f, 3.5f * 0.02f, Space.World);
        m_Stack.World.FixedStep(0.02f);
    }
}
