
namespace Platform.SpawnPool;

/// <summary>
/// Rides on every pooled instance so that its pool learns when someone destroys it directly, instead of
/// handing out or culling a dead object later.
/// </summary>
internal sealed class PooledInstance : Behaviour
{
    private TemplatePool? m_Pool;

    internal TemplatePool? Pool => m_Pool;

    internal void Bind(TemplatePool pool) => m_Pool = pool;

    /// <summary>The pool lets go of the instance itself (culling, pool teardown): no report follows.</summary>
    internal void Release() => m_Pool = null;

    protected override void OnDestroy()
    {
        if (m_Pool is not { } pool) return;
        m_Pool = null;
        var owner = pool.SpawnPool;
        pool.Lose(SceneObject);
        owner?.ReportDestroyed(SceneObject);
    }
}
