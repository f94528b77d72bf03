using System.Numerics;

namespace Platform.SpawnPool;

/// <summary>
/// A named pool of instances, one <see cref="TemplatePool"/> per template, living on its group object: every
/// instance is a child of the group while it is despawned. Spawning reuses a despawned instance of the
/// template or makes a new one; despawning deactivates the instance and keeps it. The pool runs the culling
/// passes of its template pools in its frame update. Create pools through <see cref="SpawnPools.Create"/>.
/// </summary>
public sealed class SpawnPool : Behaviour
{
    private readonly List<TemplatePool> m_TemplatePools = new();
    private readonly Dictionary<string, ObjectTemplate> m_Templates = new(StringComparer.Ordinal);
    private readonly Dictionary<int, TemplatePool> m_Instances = new();
    private SpawnPools? m_Registry;

    public string? PoolName { get; private set; }

    /// <summary>The object every despawned instance lives under.</summary>
    public Transform Group => Transform;

    public IReadOnlyList<TemplatePool> TemplatePools => m_TemplatePools;

    /// <summary>Templates by name, as registered by the template pools attached here.</summary>
    public IReadOnlyDictionary<string, ObjectTemplate> Templates => m_Templates;

    /// <summary>Raised for an instance of this pool that was destroyed by someone other than the pool.</summary>
    public event Action<SpawnPool, SceneObject>? InstanceDestroyed;

    internal SpawnPools Registry => m_Registry ?? throw new InvalidOperationException("The spawn pool was not created through SpawnPools.Create.");

    internal void Bind(SpawnPools registry, string poolName)
    {
        m_Registry = registry;
        PoolName = poolName;
    }

    public TemplatePool? GetTemplatePool(int id)
    {
        foreach (var pool in m_TemplatePools)
            if (pool.Id == id) return pool;
        return null;
    }

    public TemplatePool? GetTemplatePool(ObjectTemplate template)
    {
        foreach (var pool in m_TemplatePools)
            if (pool.Template == template) return pool;
        return null;
    }

    /// <summary>Attaches a template pool (new, or one detached from here or elsewhere) and registers its template.</summary>
    public void AddTemplatePool(TemplatePool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        if (pool.SpawnPool == this) return;
        if (pool.SpawnPool is not null)
            throw new InvalidOperationException($"The template pool {pool} belongs to '{pool.SpawnPool.PoolName}': remove it there first.");
        if (pool.Template is { } template && GetTemplatePool(template) is not null)
            throw new InvalidOperationException($"'{PoolName}' already has a template pool for '{template.Name}'.");
        pool.SpawnPool = this;
        m_TemplatePools.Add(pool);
        if (pool.Template is { } t) RegisterTemplate(t.Name, t);
        foreach (var instance in pool.Spawned) m_Instances[instance.InstanceId] = pool;
        foreach (var instance in pool.Despawned) m_Instances[instance.InstanceId] = pool;
    }

    /// <summary>Detaches a template pool; its template's name is no longer registered here.</summary>
    public bool RemoveTemplatePool(TemplatePool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        if (pool.SpawnPool != this || !m_TemplatePools.Remove(pool)) return false;
        if (pool.Template is { } template) UnregisterTemplate(template.Name, template);
        foreach (var instance in pool.Spawned) m_Instances.Remove(instance.InstanceId);
        foreach (var instance in pool.Despawned) m_Instances.Remove(instance.InstanceId);
        pool.SpawnPool = null;
        return true;
    }

    /// <summary>Makes <paramref name="name"/> answer for <paramref name="template"/> (a reused template pool's new template).</summary>
    public void RegisterTemplate(string name, ObjectTemplate template)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(template);
        m_Templates[name] = template;
    }

    internal void UnregisterTemplate(string name, ObjectTemplate template)
    {
        if (m_Templates.TryGetValue(name, out var registered) && registered == template) m_Templates.Remove(name);
    }

    /// <summary>
    /// An instance of <paramref name="template"/> under the group: a despawned one made active again, or a new
    /// one made through the instantiate hook with <paramref name="userData"/> (the template pool's own when
    /// null). A template without a template pool here gets one.
    /// </summary>
    public SceneObject Spawn(ObjectTemplate template, object? userData, out bool isNewInstance) =>
        Spawn(template, Vector3.Zero, Quaternion.Identity, userData, out isNewInstance);

    public SceneObject Spawn(ObjectTemplate template, Vector3 position, Quaternion rotation, object? userData, out bool isNewInstance)
    {
        ArgumentNullException.ThrowIfNull(template);
        var pool = GetTemplatePool(template);
        if (pool is null)
        {
            pool = new TemplatePool(template, 0, userData);
            AddTemplatePool(pool);
        }
        if (pool.TrySpawnFree(out var instance))
        {
            instance.Transform.SetPositionAndRotation(position, rotation);
            isNewInstance = false;
            return instance;
        }
        isNewInstance = true;
        return pool.SpawnNew(position, rotation, userData);
    }

    /// <summary>Deactivates a handed-out instance under the group and keeps it; false for an instance this pool did not hand out.</summary>
    public bool Despawn(SceneObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!instance.IsAlive || !m_Instances.TryGetValue(instance.InstanceId, out var pool)) return false;
        if (instance.Transform.Parent != Transform) instance.Transform.SetParent(Transform, worldPositionStays: false);
        return pool.Despawn(instance);
    }

    public bool IsSpawned(SceneObject instance) =>
        instance is not null && m_Instances.TryGetValue(instance.InstanceId, out var pool) && pool.Spawned.Contains(instance);

    internal void Track(SceneObject instance, TemplatePool pool) => m_Instances[instance.InstanceId] = pool;

    internal void Untrack(SceneObject instance) => m_Instances.Remove(instance.InstanceId);

    internal void ReportDestroyed(SceneObject instance) => InstanceDestroyed?.Invoke(this, instance);

    protected override void Update()
    {
        var now = Time.TimeSinceStartAsDouble;
        // Backwards: a cleared template pool may be detached by its notification during the pass.
        for (int i = m_TemplatePools.Count - 1; i >= 0; i--)
        {
            if (i >= m_TemplatePools.Count) continue;
            m_TemplatePools[i].CullIfDue(now);
        }
    }

    protected override void OnDestroy()
    {
        // The instances go with the group object; nothing is reported for them.
        foreach (var pool in m_TemplatePools)
        {
            pool.Forget();
            pool.SpawnPool = null;
        }
        m_TemplatePools.Clear();
        m_Instances.Clear();
        m_Templates.Clear();
        m_Registry?.Forget(this);
    }

    public override string ToString() => PoolName ?? Name;
}
