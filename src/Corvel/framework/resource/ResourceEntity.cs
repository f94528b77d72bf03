using Corvel.Core;

namespace Corvel.Resource;

/// <summary>One loaded main asset or bundle with its reference count and the entities it depends on; reused through the class object pool.</summary>
public sealed class ResourceEntity
{
    public string? ResourceName { get; set; }
    public AssetCategory Category { get; set; }
    public bool IsAssetBundle { get; set; }
    /// <summary>The loaded asset or bundle; null when the load failed.</summary>
    public object? Target { get; set; }
    public float LastUseTime { get; private set; }
    public int ReferenceCount { get; private set; }
    public LinkedList<ResourceEntity> DependsResourceList { get; } = new();

    /// <summary>
    /// Counts a take. Main assets count references; bundles are kept by time alone, except locked bundles,
    /// which hold one reference for good.
    /// </summary>
    public void Spawn()
    {
        LastUseTime = Platform.Timing.Time.TimeSinceStart;
        if (!IsAssetBundle)
            ReferenceCount++;
        else if (ResourceName is not null && GameEntry.Pool.CheckAssetBundleIsLock(ResourceName))
            ReferenceCount = 1;
    }

    public void Unspawn()
    {
        LastUseTime = Platform.Timing.Time.TimeSinceStart;
        ReferenceCount = Math.Max(0, ReferenceCount - 1);
    }

    public bool GetCanRelease() =>
        ReferenceCount == 0 && Platform.Timing.Time.TimeSinceStart - LastUseTime > GameEntry.Pool.ReleaseAssetBundleInterval;

    /// <summary>Unloads a bundle (assets taken from it stay alive), clears the entity and gives it back to the class object pool.</summary>
    public void Release()
    {
        ResourceName = null;
        ReferenceCount = 0;
        if (IsAssetBundle && Target is AssetBundle bundle)
        {
            GameEntry.Log(LogCategory.Resource, "卸载了资源包=>{0}", bundle.Name);
            bundle.Unload(false);
        }
        Target = null;
        DependsResourceList.Clear();
        GameEntry.Pool.EnqueueClassObject(this);
    }
}
