using System.Collections;
using System.Numerics;
using Corvel.Core;
using Corvel.DataTable;
using Corvel.Resource;
using Platform.SpawnPool;

namespace Corvel.Pool;

/// <summary>
/// Hands out instances of object templates by <c>Sys_Prefab</c> id from the spawn pools of the entry
/// object's pool groups and takes them back for reuse. Templates are loaded through the resource pipeline;
/// every instance the spawn pools create is registered with its template's resource entity, which goes back
/// when the instance is destroyed. Template pools that culling empties are recycled for the next template.
/// </summary>
public sealed class GameObjectPool : IDisposable
{
    private readonly Dictionary<byte, GameObjectPoolEntity> m_SpawnPoolDic = new();
    private readonly Dictionary<int, byte> m_InstanceIdPoolIdDic = new();
    // Template pools whose instances were all culled, waiting for another template; also the lock of Spawn.
    private readonly Queue<TemplatePool> m_PrefabPoolQueue = new();
    private readonly Action<SpawnPool, SceneObject> m_OnInstanceDestroyed;
    private readonly Action<TemplatePool> m_OnTemplatePoolCleared;
    private SpawnPools? m_Hooks;

    public GameObjectPool()
    {
        m_OnInstanceDestroyed = OnInstanceDestroyed;
        m_OnTemplatePoolCleared = OnTemplatePoolCleared;
        if (!Engine.IsRunning) return;
        m_Hooks = SpawnPools.Current;
        m_Hooks.InstantiateDelegates += InstantiateDelegate;
        m_Hooks.DestroyDelegates += DestroyDelegate;
    }

    /// <summary>Recycled template pools waiting for a template.</summary>
    public int RecycledCount => m_PrefabPoolQueue.Count;

    public GameObjectPoolEntity? GetPoolEntity(byte poolId) => m_SpawnPoolDic.GetValueOrDefault(poolId);

    /// <summary>Whether <paramref name="instance"/> is handed out by this pool right now.</summary>
    public bool IsHandedOut(SceneObject instance) => m_InstanceIdPoolIdDic.ContainsKey(instance.InstanceId);

    /// <summary>Creates a spawn pool per entry under <paramref name="parent"/>; an entry that already has one gets a fresh one a frame later.</summary>
    public IEnumerator Init(GameObjectPoolEntity[] arr, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(arr);
        foreach (var entry in arr)
        {
            if (entry.Pool is { } old)
            {
                old.InstanceDestroyed -= m_OnInstanceDestroyed;
                if (old.IsAlive) SceneObject.Destroy(old.SceneObject);
                yield return null;
                entry.Pool = null;
            }
            SpawnPool pool;
            try
            {
                pool = SpawnPools.Current.Create(entry.PoolName);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                ConsoleLog.LogError($"The object pool {entry.PoolId} was not created: {e.Message}");
                continue;
            }
            pool.Transform.SetParent(parent, worldPositionStays: false);
            pool.Transform.LocalPosition = Vector3.Zero;
            pool.InstanceDestroyed += m_OnInstanceDestroyed;
            entry.Pool = pool;
            m_SpawnPoolDic[entry.PoolId] = entry;
        }
    }

    /// <summary>
    /// An instance of the template of <c>Sys_Prefab</c> row <paramref name="prefabId"/>: a despawned one
    /// (<c>isNewInstance</c> false) or one the spawn pool makes after loading the template. Nothing is called
    /// back for an unknown row, a pool id without a spawn pool or a missing template.
    /// </summary>
    public void Spawn(int prefabId, Action<SceneObject, bool>? onComplete)
    {
        SceneObject instance;
        bool isNewInstance;
        lock (m_PrefabPoolQueue)
        {
            if (!TrySpawn(prefabId, out instance, out isNewInstance)) return;
        }
        // Outside the lock: a callback that spawns or despawns again does so on a settled pool.
        onComplete?.Invoke(instance, isNewInstance);
    }

    private bool TrySpawn(int prefabId, out SceneObject instance, out bool isNewInstance)
    {
        instance = null!;
        isNewInstance = false;
        if (GameEntry.DataTable?.Sys_PrefabList.GetEntity(prefabId) is not { } row) return false;
        byte poolId = unchecked((byte)row.PoolId);
        if (!m_SpawnPoolDic.TryGetValue(poolId, out var entry) || entry.Pool is not { IsAlive: true } spawnPool)
        {
            ConsoleLog.LogWarning($"Object template {prefabId} names the object pool {poolId}, which does not exist: nothing was spawned.");
            return false;
        }
        var templatePool = spawnPool.GetTemplatePool(row.Id);
        if (templatePool is not null && templatePool.TrySpawnFree(out instance))
        {
            m_InstanceIdPoolIdDic[instance.InstanceId] = poolId;
            return true;
        }

        var loaded = LoadTemplate((AssetCategory)row.AssetCategory, row.AssetPath ?? "");
        if (loaded is null) return false;
        if (loaded.Target is not ObjectTemplate template)
        {
            ConsoleLog.LogWarning($"Object template {prefabId} ('{row.AssetPath}') is not an object template: nothing was spawned.");
            return false;
        }
        if (templatePool is null)
        {
            if (m_PrefabPoolQueue.Count == 0)
            {
                templatePool = new TemplatePool(template, row.Id, loaded);
                spawnPool.AddTemplatePool(templatePool);
            }
            else
            {
                templatePool = m_PrefabPoolQueue.Dequeue();
                templatePool.Id = row.Id;
                // The recycled pool's old entity belongs to its old template.
                templatePool.UserData = loaded;
                templatePool.Template = template;
                spawnPool.AddTemplatePool(templatePool);
                spawnPool.RegisterTemplate(template.Name, template);
            }
            templatePool.Cleared = m_OnTemplatePoolCleared;
            templatePool.CullDespawned = row.CullDespawned == 1;
            templatePool.CullAbove = row.CullAbove;
            templatePool.CullDelay = row.CullDelay;
            templatePool.CullMaxPerPass = row.CullMaxPerPass;
        }
        instance = spawnPool.Spawn(template, loaded, out isNewInstance);
        m_InstanceIdPoolIdDic[instance.InstanceId] = poolId;
        return true;
    }

    // Apart from the spawn, so that handing out a free instance allocates no closure for the load's callback.
    private static ResourceEntity? LoadTemplate(AssetCategory category, string assetPath)
    {
        ResourceEntity? loaded = null;
        GameEntry.Resource.ResourceLoaderManager.LoadMainAsset(category, assetPath, e => loaded = e);
        return loaded;
    }

    // Culling left the template pool empty: it waits, detached and without id, for the next template.
    private void OnTemplatePoolCleared(TemplatePool pool)
    {
        pool.Id = 0;
        pool.SpawnPool?.RemoveTemplatePool(pool);
        pool.UserData = null;
        lock (m_PrefabPoolQueue) m_PrefabPoolQueue.Enqueue(pool);
    }

    /// <summary>Takes an instance back into the spawn pool it came from.</summary>
    public void Despawn(SceneObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!m_InstanceIdPoolIdDic.Remove(instance.InstanceId, out var poolId))
        {
            ConsoleLog.LogWarning($"'{instance.Name}' was not handed out by the object pools: it was not taken back.");
            return;
        }
        Despawn(poolId, instance);
    }

    /// <summary>Moves the instance under the spawn pool's object, then despawns it there.</summary>
    public void Despawn(byte poolId, SceneObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!m_SpawnPoolDic.TryGetValue(poolId, out var entry) || entry.Pool is not { IsAlive: true } spawnPool)
        {
            ConsoleLog.LogWarning($"'{instance.Name}' names the object pool {poolId}, which does not exist: it was not taken back.");
            return;
        }
        m_InstanceIdPoolIdDic.Remove(instance.InstanceId);
        instance.Transform.SetParent(spawnPool.Transform);
        if (!spawnPool.Despawn(instance))
            ConsoleLog.LogWarning($"'{instance.Name}' is not an instance of the object pool {poolId}: it was not taken back.");
    }

    /// <summary>The spawn pools' instantiate hook: the instance is registered with the template's resource entity.</summary>
    public SceneObject InstantiateDelegate(ObjectTemplate template, Vector3 position, Quaternion rotation, object? userData)
    {
        var instance = SceneObject.Instantiate(template, position, rotation);
        if (userData is ResourceEntity entity) GameEntry.Pool?.RegisterInstanceResource(instance.InstanceId, entity);
        return instance;
    }

    /// <summary>The spawn pools' destroy hook: the instance goes and its template's resource entity is given back.</summary>
    public void DestroyDelegate(SceneObject instance)
    {
        SceneObject.Destroy(instance);
        if (GameEntry.Resource is { } resource) resource.ResourceLoaderManager.UnLoadGameObject(instance);
        else GameEntry.Pool?.ReleaseInstanceResource(instance.InstanceId);
    }

    // Destroyed by someone other than its pool (with a parent, or directly): it leaves both registries.
    private void OnInstanceDestroyed(SpawnPool pool, SceneObject instance)
    {
        m_InstanceIdPoolIdDic.Remove(instance.InstanceId);
        GameEntry.Pool?.ReleaseInstanceResource(instance.InstanceId);
    }

    /// <summary>Forgets the spawn pools and takes this pool's hooks off the spawn-pool kit.</summary>
    public void Dispose()
    {
        foreach (var entry in m_SpawnPoolDic.Values)
            if (entry.Pool is { } pool) pool.InstanceDestroyed -= m_OnInstanceDestroyed;
        m_SpawnPoolDic.Clear();
        if (m_Hooks is { } hooks)
        {
            hooks.InstantiateDelegates -= InstantiateDelegate;
            hooks.DestroyDelegates -= DestroyDelegate;
            m_Hooks = null;
        }
    }
}
