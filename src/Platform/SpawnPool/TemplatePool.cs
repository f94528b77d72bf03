using System.Numerics;

namespace Platform.SpawnPool;

/// <summary>
/// The instances of one template inside a spawn pool: those handed out and those despawned (inactive, kept
/// for reuse). With culling on, despawned instances above <see cref="CullAbove"/> are destroyed a few at a
/// time, every <see cref="CullDelay"/> seconds of engine time; a pool that culling leaves without any
/// instance drops its template and raises <see cref="Cleared"/>.
/// </summary>
public sealed class TemplatePool
{
    private readonly List<SceneObject> m_Spawned = new();
    private readonly List<SceneObject> m_Despawned = new();
    private bool m_Culling;
    private double m_NextCullTime;
    private int m_NameCounter;

    public TemplatePool(ObjectTemplate? template, int id = 0, object? userData = null)
    {
        Template = template;
        Id = id;
        UserData = userData;
    }

    /// <summary>The pool's id inside its spawn pool (0 while it waits unattached for reuse).</summary>
    public int Id { get; set; }

    public ObjectTemplate? Template { get; set; }

    /// <summary>Passed to every instantiation the pool performs (unless a spawn call brings its own).</summary>
    public object? UserData { get; set; }

    /// <summary>The spawn pool this pool is attached to, if any.</summary>
    public SpawnPool? SpawnPool { get; internal set; }

    public bool CullDespawned { get; set; }

    /// <summary>Culling stops once the pool holds no more instances than this.</summary>
    public int CullAbove { get; set; } = 5;

    /// <summary>Seconds of engine time before the first culling pass and between passes.</summary>
    public int CullDelay { get; set; } = 60;

    public int CullMaxPerPass { get; set; } = 5;

    /// <summary>Raised when culling has destroyed the last instance, after the template was dropped.</summary>
    public Action<TemplatePool>? Cleared { get; set; }

    public int SpawnedCount => m_Spawned.Count;
    public int DespawnedCount => m_Despawned.Count;
    public int TotalCount => m_Spawned.Count + m_Despawned.Count;

    public IReadOnlyList<SceneObject> Spawned => m_Spawned;
    public IReadOnlyList<SceneObject> Despawned => m_Despawned;

    /// <summary>True while a culling pass is due.</summary>
    public bool IsCulling => m_Culling;

    /// <summary>
    /// A despawned instance, active again and counted as handed out; false when there is none. Never creates
    /// an instance. The most recently despawned instance comes first.
    /// </summary>
    public bool TrySpawnFree(out SceneObject instance)
    {
        while (m_Despawned.Count > 0)
        {
            int last = m_Despawned.Count - 1;
            var candidate = m_Despawned[last];
            m_Despawned.RemoveAt(last);
            if (!candidate.IsAlive) continue;
            m_Spawned.Add(candidate);
            candidate.SetActive(true);
            instance = candidate;
            return true;
        }
        instance = null!;
        return false;
    }

    internal SceneObject SpawnNew(Vector3 position, Quaternion rotation, object? userData)
    {
        var owner = SpawnPool ?? throw new InvalidOperationException($"The template pool {Id} is not attached to a spawn pool.");
        var template = Template ?? throw new InvalidOperationException($"The template pool {Id} of '{owner.PoolName}' has no template.");
        var instance = owner.Registry.Instantiate(template, position, rotation, userData ?? UserData);
        instance.Name = template.Name + (++m_NameCounter).ToString("000", System.Globalization.CultureInfo.InvariantCulture);
        instance.Transform.SetParent(owner.Transform, worldPositionStays: true);
        instance.AddComponent<PooledInstance>().Bind(this);
        m_Spawned.Add(instance);
        owner.Track(instance, this);
        return instance;
    }

    internal bool Despawn(SceneObject instance)
    {
        if (!m_Spawned.Remove(instance)) return false;
        m_Despawned.Add(instance);
        instance.SetActive(false);
        if (CullDespawned && TotalCount > CullAbove && !m_Culling)
        {
            m_Culling = true;
            m_NextCullTime = Time.TimeSinceStartAsDouble + CullDelay;
        }
        return true;
    }

    /// <summary>One culling pass when it is due: the oldest despawned instances go first.</summary>
    internal void CullIfDue(double now)
    {
        if (!m_Culling || now < m_NextCullTime) return;
        int destroyed = 0;
        while (TotalCount > CullAbove && m_Despawned.Count > 0 && destroyed < Math.Max(1, CullMaxPerPass))
        {
            var instance = m_Despawned[0];
            m_Despawned.RemoveAt(0);
            Release(instance);
            destroyed++;
        }
        if (TotalCount > CullAbove && m_Despawned.Count > 0)
        {
            m_NextCullTime = now + CullDelay;
            return;
        }
        m_Culling = false;
        if (TotalCount == 0) Clear();
    }

    /// <summary>Forgets an instance that was destroyed by someone other than the pool.</summary>
    internal void Lose(SceneObject instance)
    {
        if (!m_Spawned.Remove(instance)) m_Despawned.Remove(instance);
        SpawnPool?.Untrack(instance);
    }

    private void Release(SceneObject instance)
    {
        instance.GetComponent<PooledInstance>()?.Release();
        SpawnPool?.Untrack(instance);
        if (SpawnPool is { } owner) owner.Registry.Destroy(instance);
        else SceneObject.Destroy(instance);
    }

    private void Clear()
    {
        if (Template is { } template) SpawnPool?.UnregisterTemplate(template.Name, template);
        Template = null;
        Cleared?.Invoke(this);
    }

    internal void Forget()
    {
        foreach (var instance in m_Spawned) instance.GetComponent<PooledInstance>()?.Release();
        foreach (var instance in m_Despawned) instance.GetComponent<PooledInstance>()?.Release();
        m_Spawned.Clear();
        m_Despawned.Clear();
        m_Culling = false;
    }

    public override string ToString() => $"{Template?.Name ?? "(no template)"} #{Id}";
}
