/*
 * Measures how the cost of a fixed physics step grows with the cubes a moving parent carries:
 * setup builds the column once, then each operation moves the parent and steps the world.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Physics;

namespace Platform.Bench;

/// <summary>One physics step with a column of 100 kinematic cubes carried by a moving parent, on a layer that collides with nothing.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class CarriedColumnBenchmarks
{
    private const int GroundLayer = 8;
    private const int CubeLayer = 9;
    private PhysicsLevel m_Stack = null!;
    private Transform m_Runner = null!;

    [Params(1, 100)]
    public int Cubes;

    [GlobalSetup]
    public void Setup()
    {
        m_Stack = new PhysicsLevel();
        m_Stack.World.CollisionMatrix.IgnoreLayerCollision(CubeLayer, CubeLayer);
        m_Stack.World.CollisionMatrix.IgnoreLayerCollision(CubeLayer, GroundLayer);
        PhysicsLevel.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f), GroundLayer);
        m_Runner = new SceneObject("Runner").Transform;
        // Centres rise by the cube's 0.2 edge, from 0.1 for the first to 19.9 for the hundredth.
        for (int i = 0; i < Cubes; i++)
            PhysicsLevel.Box($"Cube{i}", new Vector3(0f, 0.1f + 0.2f * i, 0f), new Vector3(0.2f), CubeLayer, kinematic: true, parent: m_Runner);
        // Keeps the first steps after building out of the measurement.
        m_Stack.Host.StepSeconds(1f);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Stack.Dispose();

    [Benchmark(Description = "one physics step, kinematic column carried at run speed")]
    public void ColumnStep()
    {
        // Moves 3.5 * 0.02 = 0.07 units before the step, so each step has new cube positions to
        // take in.
        m_Runner.Translate(0f, 0f, 3.5f * 0.02f, Space.World);
        m_Stack.World.FixedStep(0.02f);
    }
}
