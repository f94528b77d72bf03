/*
 * Checks how spawn pools reuse, cull, report and forget the instances made from a template. Pools
 * come from SpawnPools.Current, so each test needs a live TestHost first. Spawn finds or creates
 * the TemplatePool for a template, and Despawn hands an instance back to it. Culling and the
 * reports of destroyed instances happen as the host is stepped, so the tests advance time before
 * they look at counts.
 */
using System.Numerics;
using Platform.SpawnPool;
using TestSupport;

namespace Platform.Tests.SpawnPool;

public class SpawnPoolTests
{
    /// <summary>
    /// Registers a pool with culling switched on before anything is spawned, so that Spawn with
    /// pool.Template uses these limits. It takes the name "Pool", which must be free, so call it
    /// once per host.
    /// </summary>
    private static (TemplatePool Pool, Platform.SpawnPool.SpawnPool Spawn) Culled(int above, int delay, int perPass)
    {
        var spawn = SpawnPools.Current.Create("Pool");
        var pool = new TemplatePool(new ObjectTemplate("Thing"), 7)
        {
            CullDespawned = true,
            CullAbove = above,
            CullDelay = delay,
            CullMaxPerPass = perPass,
        };
        spawn.AddTemplatePool(pool);
        return (pool, spawn);
    }

    [Fact]
    public void A_free_instance_is_reused_and_taking_one_never_creates()
    {
        using var host = new TestHost();
        var spawn = SpawnPools.Current.Create("Pool");
        var template = new ObjectTemplate("Thing");
        Assert.Null(spawn.GetTemplatePool(template));
        var first = spawn.Spawn(template, null, out bool isNew);
        Assert.True(isNew);
        var pool = spawn.GetTemplatePool(template)!;
        // The only instance is handed out, so there is nothing free; the call returns false
        // instead of making a second one.
        Assert.False(pool.TrySpawnFree(out _));
        Assert.True(spawn.Despawn(first));
        Assert.False(first.ActiveSelf);
        // A second despawn of the same instance is refused, which keeps it from being listed as
        // free twice.
        Assert.False(spawn.Despawn(first));
        var again = spawn.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity, null, out isNew);
        Assert.Same(first, again);
        Assert.False(isNew);
        Assert.Equal(new Vector3(1, 2, 3), again.Transform.Position);
        Assert.Equal(1, pool.TotalCount);
    }

    [Fact]
    public void The_hooks_make_and_destroy_every_instance_with_the_pools_user_data()
    {
        using var host = new TestHost();
        var made = new List<object?>();
        var destroyed = new List<SceneObject>();
        var registry = SpawnPools.Current;
        // Each hook records its call and then does the real work itself, creating or destroying
        // the object.
        registry.InstantiateDelegates += (t, p, r, data) => { made.Add(data); return SceneObject.Instantiate(t, p, r); };
        registry.DestroyDelegates += o => { destroyed.Add(o); SceneObject.Destroy(o); };
        var (pool, spawn) = Culled(above: 0, delay: 1, perPass: 1);
        pool.UserData = "pool's";
        var a = spawn.Spawn(pool.Template!, null, out _);
        var b = spawn.Spawn(pool.Template!, "call's", out _);
        // Null user data in the call falls back to the pool's own value; a non-null value takes
        // precedence.
        Assert.Equal(["pool's", "call's"], made);
        spawn.Despawn(a);
        spawn.Despawn(b);
        // Just over the 1 s delay, so only one pass has run. With one instance per pass it takes
        // a, despawned first, and leaves b.
        host.StepSeconds(1.05f);
        Assert.Equal([a], destroyed);
    }

    [Fact]
    public void Culling_destroys_the_oldest_despawned_a_few_per_pass_down_to_the_limit()
    {
        using var host = new TestHost();
        var (pool, spawn) = Culled(above: 2, delay: 1, perPass: 1);
        var instances = Enumerable.Range(0, 5).Select(n => spawn.Spawn(pool.Template!, null, out _)).ToList();
        instances.ForEach(i => spawn.Despawn(i));
        host.StepSeconds(0.9f);
        Assert.Equal(5, pool.TotalCount);
        host.StepSeconds(0.2f);
        Assert.Equal(4, pool.TotalCount);
        Assert.DoesNotContain(instances[0], pool.Despawned);
        // The pass at 1 s left 4. Two more passes bring the count to 2, the limit, where culling
        // stops although time remains, and the two despawned last survive.
        host.StepSeconds(3f);
        Assert.Equal(2, pool.TotalCount);
        Assert.False(pool.IsCulling);
        Assert.Equal([instances[3], instances[4]], pool.Despawned);
        Assert.NotNull(pool.Template);
    }

    [Fact]
    public void A_pool_culled_to_nothing_drops_its_template_then_reports_it()
    {
        using var host = new TestHost();
        var (pool, spawn) = Culled(above: 0, delay: 1, perPass: 5);
        ObjectTemplate? templateWhenCleared = pool.Template;
        TemplatePool? cleared = null;
        // Captures the template as it is during the callback. The variable starts out non-null, so
        // the later null check passes only if the callback ran and the template had already been
        // dropped.
        pool.Cleared = p => { cleared = p; templateWhenCleared = p.Template; };
        var instance = spawn.Spawn(pool.Template!, null, out _);
        var kept = spawn.Spawn(pool.Template!, null, out _);
        spawn.Despawn(instance);
        host.StepSeconds(1.1f);
        Assert.Null(cleared); // one instance is still handed out
        spawn.Despawn(kept);
        host.StepSeconds(1.1f);
        Assert.Same(pool, cleared);
        Assert.Null(templateWhenCleared);
        Assert.Empty(spawn.Templates);
    }

    [Fact]
    public void An_instance_destroyed_by_someone_else_is_forgotten_and_reported()
    {
        using var host = new TestHost();
        var spawn = SpawnPools.Current.Create("Pool");
        var reported = new List<SceneObject>();
        spawn.InstanceDestroyed += (_, o) => reported.Add(o);
        var template = new ObjectTemplate("Thing");
        var a = spawn.Spawn(template, null, out _);
        var b = spawn.Spawn(template, null, out _);
        // Covers both states an instance can be in: a is still handed out while b lies free in the
        // pool when they are destroyed directly.
        spawn.Despawn(b);
        SceneObject.Destroy(a);
        SceneObject.Destroy(b);
        host.Step();
        Assert.Equal([a, b], reported);
        Assert.Equal(0, spawn.GetTemplatePool(template)!.TotalCount);
        // The pool outlives its instances, so the next spawn must create a living object and not
        // return the destroyed b.
        Assert.True(spawn.Spawn(template, null, out bool isNew).IsAlive);
        Assert.True(isNew);
    }

    [Fact]
    public void Pool_names_are_unique_while_their_pool_lives()
    {
        using var host = new TestHost();
        var first = SpawnPools.Current.Create("Pool");
        var e = Assert.Throws<InvalidOperationException>(() => SpawnPools.Current.Create("Pool"));
        Assert.Contains("'Pool'", e.Message);
        SceneObject.Destroy(first.SceneObject);
        // Succeeds without a step after the destroy, so the name is free at once.
        var second = SpawnPools.Current.Create("Pool");
        // Lets the destruction of the first pool finish; that must not remove the entry now held
        // by the second pool of the same name.
        host.Step();
        Assert.True(SpawnPools.Current.TryGet("Pool", out var found));
        Assert.Same(second, found);
    }
}
