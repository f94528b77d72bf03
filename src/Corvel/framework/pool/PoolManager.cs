using Corvel.Core;
using Corvel.Resource;

namespace Corvel.Pool;

/// <summary>
/// Owns the framework's pools: the class object pool, the bundle pool, one resource pool per asset category
/// and the registry of which resource each live instance was made from. Trims and releases them on three
/// timers whose intervals are grade parameters. The game object pools hand out pooled instances by
/// <c>Sys_Prefab</c> id.
/// </summary>
public sealed class PoolManager : ManagerBase
{
    private readonly Dictionary<int, ResourceEntity> m_InstanceResourceDic = new();
    private int m_LockedAssetBundleLength;

    public PoolManager()
    {
        ClassObjectPool = new ClassObjectPool();
        GameObjectPool = new GameObjectPool();
        AssetBundlePool = new ResourcePool("AssetBundlePool");
        AssetPool = new Dictionary<AssetCategory, ResourcePool>();
    }

    public ClassObjectPool ClassObjectPool { get; }
    public GameObjectPool GameObjectPool { get; }
    public ResourcePool AssetBundlePool { get; }
    public Dictionary<AssetCategory, ResourcePool> AssetPool { get; }

    public int ReleaseClassObjectInterval { get; private set; }
    public float ReleaseClassObjectNextRunTime { get; private set; }
    public int ReleaseAssetBundleInterval { get; private set; }
    public float ReleaseAssetBundleNextRunTime { get; private set; }
    public int ReleaseAssetInterval { get; private set; }
    public float ReleaseAssetNextRunTime { get; private set; }

    public override void Init()
    {
        var grade = GameEntry.CurrDeviceGrade;
        ReleaseClassObjectInterval = GameEntry.ParamsSettings.GetGradeParamData("Pool_ReleaseClassObjectInterval", grade);
        ReleaseAssetBundleInterval = GameEntry.ParamsSettings.GetGradeParamData("Pool_ReleaseAssetBundleInterval", grade);
        ReleaseAssetInterval = GameEntry.ParamsSettings.GetGradeParamData("Pool_ReleaseAssetInterval", grade);

        foreach (var category in Enum.GetValues<AssetCategory>())
        {
            if (category == AssetCategory.None) continue;
            AssetPool[category] = new ResourcePool(category.ToString());
        }

        var now = Platform.Timing.Time.TimeSinceStart;
        ReleaseClassObjectNextRunTime = now;
        ReleaseAssetBundleNextRunTime = now;
        ReleaseAssetNextRunTime = now;

        // The spawn pools are made by a routine on the entry object (a re-made pool waits a frame for the old one to go).
        if (GameEntry.Instance is { IsAlive: true } entry)
            entry.StartRoutine(GameObjectPool.Init(entry.GameObjectPoolGroups, entry.PoolParent));
        m_LockedAssetBundleLength = GameEntry.Instance?.LockedAssetBundle?.Length ?? 0;

        SetClassObjectResideCount<HttpRoutine>(3);
        SetClassObjectResideCount<Dictionary<string, object>>(3);
        SetClassObjectResideCount<AssetBundleLoaderRoutine>(10);
        SetClassObjectResideCount<ResourceEntity>(10);
        SetClassObjectResideCount<MainAssetLoaderRoutine>(30);
    }

    public void OnUpdate()
    {
        var now = Platform.Timing.Time.TimeSinceStart;
        if (now > ReleaseClassObjectNextRunTime + ReleaseClassObjectInterval)
        {
            ReleaseClassObjectNextRunTime = now;
            ReleaseClassObjectPool();
            GameEntry.Log(LogCategory.Normal, "释放类对象池");
        }
        if (now > ReleaseAssetBundleNextRunTime + ReleaseAssetBundleInterval)
        {
            ReleaseAssetBundleNextRunTime = now;
            ReleaseAssetBundlePool();
            GameEntry.Log(LogCategory.Normal, "释放AssetBundle池");
        }
        if (now > ReleaseAssetNextRunTime + ReleaseAssetInterval)
        {
            ReleaseAssetNextRunTime = now;
            ReleaseAssetPool();
            GameEntry.Log(LogCategory.Normal, "释放Asset池");
            GameEntry.Event.CommonEvent.Dispatch(1208); // pools released
            BuiltInResources.UnloadUnusedAssets();
        }
    }

    public override void Dispose()
    {
        ClassObjectPool.Dispose();
        GameObjectPool.Dispose();
    }

    /// <summary>An instance of the template of <c>Sys_Prefab</c> row <paramref name="prefabId"/>, with whether it is new.</summary>
    public void GameObjectSpawn(int prefabId, Action<SceneObject, bool>? onComplete) => GameObjectPool.Spawn(prefabId, onComplete);

    public void GameObjectDespawn(SceneObject instance) => GameObjectPool.Despawn(instance);

    /// <summary>The resource entity registered for a live instance, if any.</summary>
    public ResourceEntity? GetInstanceResource(int instanceId) => m_InstanceResourceDic.GetValueOrDefault(instanceId);

    public T DequeueClassObject<T>() where T : class, new() => ClassObjectPool.Dequeue<T>();

    public void EnqueueClassObject(object obj) => ClassObjectPool.Enqueue(obj);

    public void SetClassObjectResideCount<T>(byte count) => ClassObjectPool.SetResideCount<T>(count);

    public void ReleaseClassObjectPool() => ClassObjectPool.Release();

    public void ReleaseAssetBundlePool() => AssetBundlePool.Release();

    public void ReleaseAssetPool()
    {
        foreach (var pool in AssetPool.Values) pool.Release();
    }

    /// <summary>True when the bundle is one of the entry's locked bundles, compared without regard to case.</summary>
    public bool CheckAssetBundleIsLock(string assetBundleName)
    {
        var locked = GameEntry.Instance?.LockedAssetBundle;
        if (locked is null) return false;
        for (var i = 0; i < m_LockedAssetBundleLength && i < locked.Length; i++)
        {
            if (string.Equals(locked[i], assetBundleName, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    public void RegisterInstanceResource(int instanceId, ResourceEntity resourceEntity) => m_InstanceResourceDic[instanceId] = resourceEntity;

    public void ReleaseInstanceResource(int instanceId)
    {
        if (!m_InstanceResourceDic.Remove(instanceId, out var entity)) return;
        UnspawnResourceEntity(entity);
    }

    /// <summary>Gives back the entity's dependencies (recursively, in list order), then the entity itself.</summary>
    public void UnspawnResourceEntity(ResourceEntity entity)
    {
        foreach (var depend in entity.DependsResourceList) UnspawnResourceEntity(depend);
        if (entity.ResourceName is not null && AssetPool.TryGetValue(entity.Category, out var pool))
            pool.Unspawn(entity.ResourceName);
    }
}
