using Corvel.Core;

namespace Corvel.Resource;

/// <summary>
/// Loads main assets synchronously from the built-in resources, and bundles asynchronously with shared loads:
/// concurrent requests for one bundle wait on one routine, and a loaded bundle stays in the bundle pool.
/// </summary>
public sealed class ResourceLoaderManager : ManagerBase
{
    private readonly LinkedList<AssetBundleLoaderRoutine> m_AssetBundleLoaderList = new();
    private readonly Dictionary<string, LinkedList<Action<AssetBundle?>>> m_LoadingAssetBundle = new();

    public int LoadingBundleCount => m_LoadingAssetBundle.Count;

    public override void Init() { }

    /// <summary>Advances every bundle routine; one that completes leaves the list during the walk.</summary>
    public void OnUpdate()
    {
        var node = m_AssetBundleLoaderList.First;
        while (node is not null)
        {
            var next = node.Next;
            node.Value.OnUpdate();
            node = next;
        }
    }

    public override void Dispose()
    {
        m_AssetBundleLoaderList.Clear();
        m_LoadingAssetBundle.Clear();
    }

    /// <summary>Loads a main asset by full name; calls back before returning, or, when it is missing, logs and never calls back.</summary>
    public void LoadMainAsset(AssetCategory assetCategory, string assetFullName, Action<ResourceEntity>? onComplete)
    {
        // The routine serves this one load and is then dropped.
        var routine = GameEntry.Pool.DequeueClassObject<MainAssetLoaderRoutine>();
        routine.Load(assetCategory, assetFullName, entity => OnMainAssetLoaded(entity, assetFullName, onComplete));
    }

    public void LoadAssetBundle(string assetbundlePath, Action<float>? onUpdate, Action<AssetBundle?>? onComplete)
    {
        var pooled = GameEntry.Pool.AssetBundlePool.Spawn(assetbundlePath);
        if (pooled is not null)
        {
            onComplete?.Invoke(pooled.Target as AssetBundle);
            return;
        }
        if (m_LoadingAssetBundle.TryGetValue(assetbundlePath, out var waiting))
        {
            waiting.AddLast(onComplete!);
            return;
        }
        var list = GameEntry.Pool.DequeueClassObject<LinkedList<Action<AssetBundle?>>>();
        list.AddLast(onComplete!);
        m_LoadingAssetBundle[assetbundlePath] = list;

        var routine = GameEntry.Pool.DequeueClassObject<AssetBundleLoaderRoutine>();
        m_AssetBundleLoaderList.AddLast(routine);
        routine.LoadAssetBundle(assetbundlePath);
        routine.OnAssetBundleCreateUpdate = progress => onUpdate?.Invoke(progress);
        routine.OnLoadAssetBundleComplete = bundle => OnBundleLoaded(assetbundlePath, routine, bundle);
    }

    /// <summary>Gives back the resource entity registered for the object when it was made.</summary>
    public void UnLoadGameObject(SceneObject obj) => GameEntry.Pool.ReleaseInstanceResource(obj.InstanceId);

    private static void OnMainAssetLoaded(ResourceEntity entity, string assetFullName, Action<ResourceEntity>? onComplete)
    {
        if (entity.Target is null)
            ConsoleLog.LogError("资源加载失败! assetFullName==" + assetFullName);
        else if (onComplete is null)
            ConsoleLog.LogError("资源加载成功 未传入成功回调函数==" + assetFullName);
        else
            onComplete(entity);
    }

    private void OnBundleLoaded(string path, AssetBundleLoaderRoutine routine, AssetBundle? bundle)
    {
        var entity = GameEntry.Pool.DequeueClassObject<ResourceEntity>();
        entity.ResourceName = path;
        entity.IsAssetBundle = true;
        entity.Target = bundle;
        // A failed load is registered too, so requests within the release interval are answered at once.
        GameEntry.Pool.AssetBundlePool.Register(entity);

        if (m_LoadingAssetBundle.Remove(path, out var callbacks))
        {
            foreach (var callback in callbacks) callback?.Invoke(bundle);
            callbacks.Clear();
            GameEntry.Pool.EnqueueClassObject(callbacks);
        }
        m_AssetBundleLoaderList.Remove(routine);
        routine.Reset();
        GameEntry.Pool.EnqueueClassObject(routine);
    }
}
