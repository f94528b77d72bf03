using BenchmarkDotNet.Attributes;
using Corvel.Bench.Autoplay;
using Corvel.Core;

namespace Corvel.Bench.Pool;

/// <summary>
/// Handing out a despawned character skin by its Sys_Prefab id from the game's own object pools, and taking
/// it back: the pair is the smallest step that can repeat. Goal: the spawn 2 µs or less and no allocation.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GameObjectSpawnBench
{
    private BotRunSession m_Session = null!;
    private SceneObject? m_Instance;
    private Action<SceneObject, bool> m_OnSpawned = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Session = new BotRunSession(level: 1);
        m_Session.StepToPreparedRun();
        m_OnSpawned = (instance, _) => m_Instance = instance;
        GameEntry.Pool.GameObjectSpawn(1, m_OnSpawned);
        if (m_Instance is null) throw new InvalidOperationException("The pool handed out no skin 1.");
        GameEntry.Pool.GameObjectDespawn(m_Instance);
        m_Session.Host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Session.Dispose();

    [Benchmark(Description = "GameObjectSpawn of a despawned skin, then GameObjectDespawn")]
    public SceneObject? SpawnAndDespawn()
    {
        GameEntry.Pool.GameObjectSpawn(1, m_OnSpawned);
        GameEntry.Pool.GameObjectDespawn(m_Instance!);
        return m_Instance;
    }
}
