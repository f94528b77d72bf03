using Corvel.Resource;

namespace Corvel.Pool;

/// <summary>Resource entities by name, kept until a release finds them idle for long enough.</summary>
public sealed class ResourcePool
{
    private readonly Dictionary<string, ResourceEntity> m_ResourceDic = new();
    private readonly LinkedList<string> m_NeedRemoveKeyList = new();

    public ResourcePool(string poolName) => PoolName = poolName;

    public string PoolName { get; }
    public int Count => m_ResourceDic.Count;

    /// <summary>Counts a use and adds the entity under its name; a name registered twice is a programming error.</summary>
    public void Register(ResourceEntity entity)
    {
        entity.Spawn();
        m_ResourceDic.Add(entity.ResourceName!, entity);
    }

    public ResourceEntity? Spawn(string resourceName)
    {
        if (!m_ResourceDic.TryGetValue(resourceName, out var entity)) return null;
        entity.Spawn();
        return entity;
    }

    public void Unspawn(string resourceName)
    {
        if (m_ResourceDic.TryGetValue(resourceName, out var entity)) entity.Unspawn();
    }

    /// <summary>Releases every entity that is unreferenced and has been idle longer than the release interval.</summary>
    public void Release()
    {
        foreach (var (name, entity) in m_ResourceDic)
        {
            if (!entity.GetCanRelease()) continue;
            m_NeedRemoveKeyList.AddFirst(name);
            entity.Release();
        }
        var node = m_NeedRemoveKeyList.First;
        while (node is not null)
        {
            var next = node.Next;
            m_ResourceDic.Remove(node.Value);
            m_NeedRemoveKeyList.Remove(node);
            node = next;
        }
    }
}
