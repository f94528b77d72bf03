using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Platform.Bench;

/// <summary>
/// The cube probes of a run: 1,500 short rays a frame (the probes of a 100-cube stack) against a level of
/// 2,000 static boxes and 100 dynamic ones. Goal: 1 ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsRayBenchmarks
{
    private const int GroundLayer = 8;
    private const int CubeLayer = 9;
    private PhysicsLevel m_Level = null!;
    private Vector3[] m_Origins = null!;
    private Vector3[] m_Directions = null!;
    private float[] m_Lengths = null!;
    private int m_Mask;

    [GlobalSetup]
    public void Setup()
    {
        m_Level = new PhysicsLevel();
        m_Level.BuildTrack(GroundLayer, CubeLayer);
        m_Level.Host.Step(5);
        m_Mask = (1 << GroundLayer) | (1 << CubeLayer);
        // The probes of a 100-cube column moving down the track: forward, right, left and (bottom cube) down.
        var random = new Random(7);
        m_Origins = new Vector3[1500];
        m_Directions = new Vector3[1500];
        m_Lengths = new float[1500];
        var directions = new[] { Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX, -Vector3.UnitY };
        for (int i = 0; i < m_Origins.Length; i++)
        {
            int cube = i / 15;
            m_Origins[i] = new Vector3((float)(random.NextDouble() - 0.5) * 0.8f, 0.1f + 0.2f * (cube % 10), 1f + cube * 0.3f);
            int kind = i % 4;
            m_Directions[i] = directions[kind];
            m_Lengths[i] = kind == 3 ? 0.89f : kind == 0 ? 0.1333f : 0.09f;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_Level.Dispose();

    [Benchmark(Description = "1,500 probe rays (PhysicsWorld.Raycast)")]
    public int ProbeRays()
    {
        var world = m_Level.World;
        int hits = 0;
        for (int i = 0; i < m_Origins.Length; i++)
            if (world.Raycast(m_Origins[i], m_Directions[i], out _, m_Lengths[i], m_Mask, QueryTriggerInteraction.Collide))
                hits++;
        return hits;
    }
}
