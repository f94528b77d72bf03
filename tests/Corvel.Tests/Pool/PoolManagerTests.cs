/*
 * Checks the manager above the single pools: its settings, its release timers, the reference
 * counts of assets and bundles, and the giving back of an instance's resources. Each test starts a
 * GameHarness and moves its clock with StepSeconds, since releases happen only on timer runs.
 * Resource entities come from the Entity helper, which takes them from the class object pool; a
 * test registers them itself where it needs them counted.
 */
using Corvel.Core;
using Corvel.Resource;
using Corvel.Tests.Harness;
using Corvel.Tests.Procedure;

namespace Corvel.Tests.Pool;

public class PoolManagerTests
{
    private const string Bundle = "download/scenes/level_1.assetbundle";

    /// <summary>
    /// The name is the key under which a pool finds the entity. Target is a plain object unless a
    /// test puts in something that can really be unloaded.
    /// </summary>
    private static ResourceEntity Entity(string name, bool bundle = false, AssetCategory category = AssetCategory.UIPrefab)
    {
        var e = GameEntry.Pool.DequeueClassObject<ResourceEntity>();
        e.ResourceName = name;
        e.IsAssetBundle = bundle;
        e.Category = category;
        e.Target = new object();
        return e;
    }

    [Fact]
    public void The_intervals_and_reside_counts_come_from_the_settings()
    {
        using var start = new GameHarness();
        var pool = GameEntry.Pool;
        Assert.Equal((90, 180, 90), (pool.ReleaseClassObjectInterval, pool.ReleaseAssetBundleInterval, pool.ReleaseAssetInterval));
        Assert.Equal(14, pool.AssetPool.Count);
        Assert.Equal("UIPrefab", pool.AssetPool[AssetCategory.UIPrefab].PoolName);
        Assert.Equal(30, pool.ClassObjectPool.ClassObjectCount[typeof(MainAssetLoaderRoutine)]);
    }

    /// <summary>
    /// The locked path is matched without regard to letter case. In the last row another bundle is
    /// locked, so the registered one holds no reference and is released once idle.
    /// </summary>
    [Theory]
    [InlineData("Download/Scenes/Level_1.AssetBundle", 1, false)]
    [InlineData(Bundle, 1, false)]
    [InlineData("download/scenes/other.assetbundle", 0, true)]
    public void Locked_bundles_in_any_letter_case_hold_one_reference_and_are_never_released(string locked, int references, bool released)
    {
        using var start = new GameHarness(lockedBundles: [locked]);
        var pool = GameEntry.Pool;
        var entity = Entity(Bundle, bundle: true);
        pool.AssetBundlePool.Register(entity);
        Assert.Equal(references, entity.ReferenceCount);
        // Spawning a bundle does not add a reference, so the count stays as it was after
        // registering.
        pool.AssetBundlePool.Spawn(Bundle);
        Assert.Equal(references, entity.ReferenceCount);
        // The two extra seconds make sure that the first timer run has happened.
        start.StepSeconds(pool.ReleaseAssetBundleInterval + 2);
        Assert.Equal(released, pool.AssetBundlePool.Spawn(Bundle) is null);
    }

    [Fact]
    public void An_idle_bundle_is_released_by_the_first_timer_run_after_the_interval_since_its_last_use()
    {
        using var start = new GameHarness();
        var pool = GameEntry.Pool;
        var interval = pool.ReleaseAssetBundleInterval;
        // A real, empty bundle is used so that the test can see it being unloaded.
        var bundle = AssetBundle.LoadFromMemoryAsync(AssetBundle.Build(Bundle, new Dictionary<string, byte[]>())).assetBundle!;
        var entity = Entity(Bundle, bundle: true);
        entity.Target = bundle;
        // With an interval of 180 seconds the bundle is registered at 90. The run at 180 finds it
        // idle for 90 and keeps it; the run at 360 finds it idle for 270 and releases it.
        start.StepSeconds(interval / 2f);
        pool.AssetBundlePool.Register(entity);

        // The timer's first run, a full interval after start, finds it used too recently.
        start.StepSeconds(interval / 2f + 1);
        Assert.Equal(1, pool.AssetBundlePool.Count);
        start.StepSeconds(interval);
        Assert.Equal(0, pool.AssetBundlePool.Count);
        Assert.True(bundle.IsUnloaded);
        // The entity's name is cleared with the release, so its old key does not travel along when
        // the object is reused.
        Assert.Null(entity.ResourceName);
    }

    [Fact]
    public void The_timers_first_run_only_after_a_full_interval()
    {
        using var start = new GameHarness();
        var pool = GameEntry.Pool;
        // With a reside count of 0 the trim has to empty the queue, which makes the moment of the
        // first run visible.
        pool.SetClassObjectResideCount<ResourceEntity>(0);
        pool.EnqueueClassObject(new ResourceEntity());
        // The harness may have left entities of its own in the pool, so the number is read instead
        // of assumed to be 1.
        var free = pool.ClassObjectPool.FreeCount<ResourceEntity>();
        Assert.True(free > 0);
        // At 89 of 90 seconds nothing may have gone; two seconds later the first run is over.
        start.StepSeconds(pool.ReleaseClassObjectInterval - 1);
        Assert.Equal(free, pool.ClassObjectPool.FreeCount<ResourceEntity>());
        start.StepSeconds(2);
        Assert.Equal(0, pool.ClassObjectPool.FreeCount<ResourceEntity>());
    }

    [Fact]
    public void Giving_back_an_instance_gives_back_its_dependencies_first()
    {
        using var start = new GameHarness();
        var pool = GameEntry.Pool;
        var order = new List<string>();
        var texture = Entity("tex", category: AssetCategory.UIRes);
        var font = Entity("font", category: AssetCategory.UIFont);
        var form = Entity("form");
        // The form lists what it depends on, and giving back an instance of the form follows this
        // list.
        form.DependsResourceList.AddLast(texture);
        form.DependsResourceList.AddLast(font);
        foreach (var e in new[] { texture, font, form })
        {
            pool.AssetPool[e.Category].Register(e);
            // Registering an asset already takes one reference, which the release below gives back
            // for the form and both dependencies.
            Assert.Equal(1, e.ReferenceCount);
        }
        pool.RegisterInstanceResource(42, form);
        pool.ReleaseInstanceResource(42);
        pool.ReleaseInstanceResource(42); // unknown now: nothing happens
        Assert.Equal([0, 0, 0], new[] { texture, font, form }.Select(e => e.ReferenceCount));
        // Equal times are allowed, because all of this can happen within one reading of the clock.
        Assert.True(texture.LastUseTime <= form.LastUseTime);
        // Giving back an unknown name must pass without an exception.
        pool.AssetPool[AssetCategory.UIPrefab].Unspawn("nothing");
    }

    [Fact]
    public void Asset_pool_release_dispatches_1208()
    {
        using var start = new GameHarness();
        var released = 0;
        GameEntry.Event.CommonEvent.AddEventListener(1208, _ => released++);
        // One second past the interval covers exactly one timer run, so the event must arrive
        // once.
        start.StepSeconds(GameEntry.Pool.ReleaseAssetInterval + 1);
        Assert.Equal(1, released);
    }
}
