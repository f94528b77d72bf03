using Corvel.Core;
using Corvel.Tests.DataTable;
using Corvel.Tests.Harness;
using Corvel.Tests.Procedure;

namespace Corvel.Tests.Pool;

/// <summary>
/// A started framework whose Sys_Prefab table holds a few test rows in spawn pool 1 (the shipped pool
/// group): 101 a box culled down to nothing a second after it is despawned, 102 a ball that is never
/// culled, 103 in a pool that does not exist, 104 a template that is missing.
/// </summary>
public sealed class PooledTemplates : IDisposable
{
    public const int Box = 101, Ball = 102, NoPool = 103, Missing = 104;

    private const string Rows = """
        [
          { "Id": 101, "Desc": "box", "AssetCategory": 8, "AssetPath": "Assets/Download/PoolTest/Box.prefab", "PoolId": 1, "CullDespawned": 1, "CullAbove": 0, "CullDelay": 1, "CullMaxPerPass": 5 },
          { "Id": 102, "Desc": "ball", "AssetCategory": 8, "AssetPath": "Assets/Download/PoolTest/Ball.prefab", "PoolId": 1, "CullDespawned": 0, "CullAbove": 0, "CullDelay": 1, "CullMaxPerPass": 5 },
          { "Id": 103, "Desc": "no pool", "AssetCategory": 8, "AssetPath": "Assets/Download/PoolTest/Box.prefab", "PoolId": 9, "CullDespawned": 0, "CullAbove": 0, "CullDelay": 1, "CullMaxPerPass": 5 },
          { "Id": 104, "Desc": "missing", "AssetCategory": 8, "AssetPath": "Assets/Download/PoolTest/Nothing.prefab", "PoolId": 1, "CullDespawned": 0, "CullAbove": 0, "CullDelay": 1, "CullMaxPerPass": 5 }
        ]
        """;

    private readonly TableResources m_Resources = new();

    public PooledTemplates()
    {
        m_Resources.Write("Sys_Prefab", TableFixtures.Compile("Sys_Prefab", Rows));
        BoxTemplate = new ObjectTemplate("Box");
        BallTemplate = new ObjectTemplate("Ball");
        BuiltInResources.Register("PoolTest/Box", BoxTemplate);
        BuiltInResources.Register("PoolTest/Ball", BallTemplate);
        Start = new GameHarness(resourcesRoot: m_Resources.Path);
        Assert.True(Start.StepUntil(() => GameEntry.Procedure.CurrProcedureState == ProcedureState.GameLevel));
    }

    public GameHarness Start { get; }
    public ObjectTemplate BoxTemplate { get; }
    public ObjectTemplate BallTemplate { get; }

    public Platform.SpawnPool.SpawnPool SpawnPool => GameEntry.Pool.GameObjectPool.GetPoolEntity(1)!.Pool!;

    /// <summary>Spawns and returns what the callback received (null when it was not called).</summary>
    public (SceneObject Instance, bool IsNew)? Spawn(int prefabId)
    {
        (SceneObject, bool)? got = null;
        GameEntry.Pool.GameObjectSpawn(prefabId, (instance, isNew) => got = (instance, isNew));
        return got;
    }

    public void Dispose()
    {
        Start.Dispose();
        BuiltInResources.Unregister("PoolTest/Box");
        BuiltInResources.Unregister("PoolTest/Ball");
        m_Resources.Dispose();
    }
}
