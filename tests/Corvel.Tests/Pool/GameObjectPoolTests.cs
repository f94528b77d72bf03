/*
 * Checks how scene objects are spawned from templates, given back, culled and reused.
 * PooledTemplates starts the game with test templates; its Spawn answers with the instance and
 * whether it is new, or with null when refused. A SpawnPool holds one template pool per template
 * row, which keeps free instances. Two further records must agree with it: which instances are
 * handed out, and which resource entity each instance id belongs to. Tests follow an instance
 * through these records after a despawn, a cull or an outside destruction.
 */
using Corvel.Core;
using Corvel.Resource;

namespace Corvel.Tests.Pool;

public class GameObjectPoolTests
{
    [Fact]
    public void A_despawned_instance_is_handed_out_again_without_loading_the_template()
    {
        using var pool = new PooledTemplates();
        var (first, isNew) = pool.Spawn(PooledTemplates.Ball)!.Value;
        Assert.True(isNew);
        // The instance hangs under its spawn pool from the start; despawning only switches it off,
        // so it stays alive for the next request.
        Assert.Same(pool.SpawnPool.Transform, first.Transform.Parent);
        GameEntry.Pool.GameObjectDespawn(first);
        Assert.False(first.ActiveSelf);

        // With the template gone from the resources, only the held instance can answer.
        BuiltInResources.Unregister("PoolTest/Ball");
        var (again, againNew) = pool.Spawn(PooledTemplates.Ball)!.Value;
        Assert.Same(first, again);
        Assert.False(againNew);
        Assert.True(again.ActiveSelf);
        Assert.True(GameEntry.Pool.GameObjectPool.IsHandedOut(again));
    }

    [Fact]
    public void Without_a_free_instance_a_new_one_is_made_and_registered_with_its_templates_entity()
    {
        using var pool = new PooledTemplates();
        var a = pool.Spawn(PooledTemplates.Ball)!.Value;
        var b = pool.Spawn(PooledTemplates.Ball)!.Value;
        Assert.True(a.IsNew && b.IsNew);
        Assert.NotSame(a.Instance, b.Instance);
        var templatePool = pool.SpawnPool.GetTemplatePool(PooledTemplates.Ball)!;
        Assert.Equal(2, templatePool.SpawnedCount);
        // The instance id leads to the entity whose Target is the template. Both instances share
        // the template, yet each id needs its own entry, because each is given back separately.
        Assert.Same(pool.BallTemplate, GameEntry.Pool.GetInstanceResource(a.Instance.InstanceId)!.Target);
        Assert.Same(pool.BallTemplate, GameEntry.Pool.GetInstanceResource(b.Instance.InstanceId)!.Target);
    }

    [Fact]
    public void Despawn_moves_the_instance_under_its_spawn_pool_whatever_its_parent()
    {
        using var pool = new PooledTemplates();
        var instance = pool.Spawn(PooledTemplates.Ball)!.Value.Instance;
        var holder = new SceneObject("Holder");
        // Game code may hang an instance anywhere. Despawn has to bring it back, or it would share
        // the fate of its borrowed parent.
        instance.Transform.SetParent(holder.Transform);
        GameEntry.Pool.GameObjectDespawn(instance);
        Assert.Same(pool.SpawnPool.Transform, instance.Transform.Parent);
        Assert.False(instance.ActiveSelf);
        Assert.False(GameEntry.Pool.GameObjectPool.IsHandedOut(instance));
    }

    [Fact]
    public void Culling_gives_the_entity_back_and_the_emptied_template_pool_serves_the_next_template()
    {
        using var pool = new PooledTemplates();
        var box = pool.Spawn(PooledTemplates.Box)!.Value.Instance;
        // The object itself is kept, because the lookup by row gives null once the pool is
        // emptied, and the test later needs to recognise it.
        var boxPool = pool.SpawnPool.GetTemplatePool(PooledTemplates.Box)!;
        var boxEntity = GameEntry.Pool.GetInstanceResource(box.InstanceId);
        Assert.NotNull(boxEntity);
        GameEntry.Pool.GameObjectDespawn(box);

        // The wait is long enough for the culling of the free box. That destroys it, drops its
        // resource entry and, as it was the last instance, empties the template pool, which is
        // reset to Id 0 and set aside for reuse.
        pool.Start.StepSeconds(1.2f);
        Assert.False(box.IsAlive);
        Assert.Null(GameEntry.Pool.GetInstanceResource(box.InstanceId));
        Assert.Null(pool.SpawnPool.GetTemplatePool(PooledTemplates.Box));
        Assert.Equal(0, boxPool.Id);
        Assert.Equal(1, GameEntry.Pool.GameObjectPool.RecycledCount);

        var ball = pool.Spawn(PooledTemplates.Ball)!.Value;
        Assert.True(ball.IsNew);
        // The ball gets the very pool object the box had. Row, template and entity must all be
        // replaced, or giving back a ball would count against the box's resource.
        Assert.Same(boxPool, pool.SpawnPool.GetTemplatePool(PooledTemplates.Ball));
        Assert.Equal(PooledTemplates.Ball, boxPool.Id);
        Assert.Same(pool.BallTemplate, boxPool.Template);
        Assert.Same(pool.BallTemplate, pool.SpawnPool.Templates["Ball"]);
        // The recycled pool answers with the ball's entity, not the box's old one.
        var entity = Assert.IsType<ResourceEntity>(boxPool.UserData);
        Assert.Same(pool.BallTemplate, entity.Target);
        // The count went from 1 to 0: the waiting pool was taken up instead of a new one being
        // made.
        Assert.Equal(0, GameEntry.Pool.GameObjectPool.RecycledCount);
    }

    [Fact]
    public void An_instance_destroyed_outside_the_pool_leaves_both_registries()
    {
        using var pool = new PooledTemplates();
        var instance = pool.Spawn(PooledTemplates.Ball)!.Value.Instance;
        Assert.NotNull(GameEntry.Pool.GetInstanceResource(instance.InstanceId));
        SceneObject.Destroy(instance);
        // The records are checked after a step, which lets the destruction be carried out and
        // noticed.
        pool.Start.Step();
        Assert.False(GameEntry.Pool.GameObjectPool.IsHandedOut(instance));
        Assert.Null(GameEntry.Pool.GetInstanceResource(instance.InstanceId));
        // No dead instance may stay in the template pool, since the next spawn could otherwise
        // hand it out.
        Assert.Equal(0, pool.SpawnPool.GetTemplatePool(PooledTemplates.Ball)!.TotalCount);
        var next = pool.Spawn(PooledTemplates.Ball)!.Value;
        Assert.True(next.IsNew);
        Assert.True(next.Instance.IsAlive);
    }

    /// <summary>
    /// Each row holds a label for the test's name, the request, and a piece of the console line it
    /// must cause. Null means the request must stay silent. The requests that spawn assert the null
    /// answer themselves.
    /// </summary>
    public static TheoryData<string, Action<PooledTemplates>, string?> Refusals => new()
    {
        { "a row without a spawn pool", p => Assert.Null(p.Spawn(PooledTemplates.NoPool)), "names the object pool 9, which does not exist" },
        { "an unknown row", p => Assert.Null(p.Spawn(999)), null },
        { "a missing template", p => Assert.Null(p.Spawn(PooledTemplates.Missing)), "资源加载失败" },
        { "an instance the pool did not hand out", _ => GameEntry.Pool.GameObjectDespawn(new SceneObject("Stranger")), "'Stranger' was not handed out by the object pools" },
        { "an instance given back twice", p =>
            {
                var i = p.Spawn(PooledTemplates.Ball)!.Value.Instance;
                GameEntry.Pool.GameObjectDespawn(i);
                GameEntry.Pool.GameObjectDespawn(i);
                // The refused second return must not queue the instance again; with a count of 2,
                // two later spawns would get the same object.
                Assert.Equal(1, p.SpawnPool.GetTemplatePool(PooledTemplates.Ball)!.DespawnedCount);
            }, "was not handed out by the object pools" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Requests_that_cannot_be_served_call_nothing_back_and_say_why(string _, Action<PooledTemplates> act, string? warning)
    {
        using var pool = new PooledTemplates();
        // Counted after the setup, so that only lines caused by the request itself are looked at.
        int before = pool.Start.Console.Count;
        act(pool);
        var lines = pool.Start.Console.Skip(before).ToList();
        if (warning is null) Assert.Empty(lines);
        else Assert.Contains(lines, l => l.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void The_callback_runs_after_the_spawn_lock_is_released()
    {
        using var pool = new PooledTemplates();
        bool otherThreadGotThrough = false;
        // The probe runs on another thread, since a C# lock lets its own thread in again and would
        // hide the problem. The flag is read right after this call, so the callback has to run
        // within it.
        GameEntry.Pool.GameObjectSpawn(PooledTemplates.Ball, (_, _) =>
        {
            // An unknown row returns at once once the lock is free; under a held lock it would wait.
            var other = Task.Run(() => GameEntry.Pool.GameObjectSpawn(999, null));
#pragma warning disable RS0030 // the test blocks on purpose, with a bound: a held lock would keep the other thread out
            otherThreadGotThrough = other.Wait(TimeSpan.FromSeconds(5));
#pragma warning restore RS0030
        });
        Assert.True(otherThreadGotThrough);
    }

    [Fact]
    public void The_spawn_pools_hang_under_the_pool_parent_and_are_made_again_on_a_new_init()
    {
        using var pool = new PooledTemplates();
        var first = pool.SpawnPool;
        Assert.Same(GameEntry.Instance.PoolParent, first.Transform.Parent);
        Assert.Equal("RolePool", first.PoolName);

        // Init is a routine, so it needs steps to do its work. It destroys the old spawn pools and
        // builds new ones from the same groups.
        GameEntry.Instance.StartRoutine(GameEntry.Pool.GameObjectPool.Init(GameEntry.Instance.GameObjectPoolGroups, GameEntry.Instance.PoolParent));
        pool.Start.Step(2);
        Assert.False(first.IsAlive);
        // The rig looks up its spawn pool on each access, so it gives the new one here while the
        // variable still holds the old.
        Assert.NotSame(first, pool.SpawnPool);
        Assert.True(pool.SpawnPool.IsAlive);
    }
}
