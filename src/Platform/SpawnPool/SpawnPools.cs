using System.Numerics;

namespace Platform.SpawnPool;

/// <summary>
/// The spawn pools of one engine by name, and the hooks through which every pool creates and destroys its
/// instances. Without hooks a pool instantiates and destroys the plain way.
/// </summary>
public sealed class SpawnPools
{
    private readonly Dictionary<string, SpawnPool> m_Pools = new(StringComparer.Ordinal);

    public static SpawnPools Of(Engine engine) => engine.Systems.GetOrAdd(static _ => new SpawnPools());

    public static SpawnPools Current => Of(Engine.Current);

    /// <summary>Creates every instance of every pool when set; combined delegates all run and the last result is kept.</summary>
    public InstantiateDelegate? InstantiateDelegates { get; set; }

    /// <summary>Destroys every culled instance when set.</summary>
    public DestroyDelegate? DestroyDelegates { get; set; }

    public int Count => m_Pools.Count;

    /// <summary>
    /// A new spawn pool with a group object of that name at the root of the active scene. A name still held by
    /// a live pool is refused; one whose group object is gone or being destroyed is taken over.
    /// </summary>
    public SpawnPool Create(string poolName)
    {
        ArgumentException.ThrowIfNullOrEmpty(poolName);
        if (m_Pools.TryGetValue(poolName, out var existing) && existing.IsAlive && !existing.SceneObject.m_DestroyQueued)
            throw new InvalidOperationException($"A spawn pool named '{poolName}' already exists: destroy it before creating another.");
        var group = new SceneObject(poolName);
        var pool = group.AddComponent<SpawnPool>();
        pool.Bind(this, poolName);
        m_Pools[poolName] = pool;
        return pool;
    }

    public bool TryGet(string poolName, out SpawnPool pool)
    {
        if (m_Pools.TryGetValue(poolName, out var found) && found.IsAlive)
        {
            pool = found;
            return true;
        }
        pool = null!;
        return false;
    }

    internal void Forget(SpawnPool pool)
    {
        if (pool.PoolName is { } name && m_Pools.TryGetValue(name, out var registered) && registered == pool)
            m_Pools.Remove(name);
    }

    internal SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, object? userData) =>
        InstantiateDelegates is { } hook
            ? hook(template, position, rotation, userData) ?? throw new InvalidOperationException($"The instantiate hook returned no instance of '{template.Name}'.")
            : SceneObject.Instantiate(template, position, rotation);

    internal void Destroy(SceneObject instance)
    {
        if (DestroyDelegates is { } hook) hook(instance);
        else SceneObject.Destroy(instance);
    }
}
