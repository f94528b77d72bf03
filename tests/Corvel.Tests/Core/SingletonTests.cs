/*
 * Pins down when the three singleton bases create, keep and replace their instance. The nested
 * classes count their creations and lifecycle calls, partly in static fields that outlive a single
 * test, so tests set these to zero before use. ResetRegistry drops the registered instances, which
 * is why each test begins with it.
 */
using Corvel.Core;

namespace Corvel.Tests.Core;

public sealed class SingletonTests
{
    public sealed class Counter : Singleton<Counter>
    {
        public static int Created;
        public Counter() => Created++;
    }

    public sealed class Keeper : SingletonMono<Keeper>
    {
        public int Awakes;
        public int Starts;
        public static int Destroys;
        protected override void OnAwake() => Awakes++;
        protected override void OnStart() => Starts++;
        protected override void BeforeOnDestroy() => Destroys++;
    }

    public sealed class Holder : SingletonMonoInstansce<Holder>
    {
        public static int Destroys;
        protected override void BeforeOnDestroy() => Destroys++;
    }

    [Fact]
    public void Plain_singleton_is_created_once()
    {
        GameEntry.ResetRegistry();
        Counter.Created = 0;
        var first = Counter.Instance;
        var results = new Counter[8];
        // Eight parallel reads must give the instance made before them. Created would rise above 1
        // if one of them had constructed another.
        Parallel.For(0, results.Length, i => results[i] = Counter.Instance);
        Assert.All(results, r => Assert.Same(first, r));
        Assert.Equal(1, Counter.Created);
        GameEntry.ResetRegistry();
        Assert.NotSame(first, Counter.Instance);
    }

    [Fact]
    public void Component_singleton_lives_on_its_own_object_and_is_replaced_when_that_object_is_gone()
    {
        GameEntry.ResetRegistry();
        using var host = new TestSupport.TestHost();
        Keeper.Destroys = 0;

        var first = Keeper.Instance;
        Assert.Same(first, Keeper.Instance);
        Assert.Equal("Keeper", first.SceneObject.Name);
        Assert.Same(host.Engine.PersistentScene, first.SceneObject.Scene);
        // Awake has run by the time Instance returns, while Start has to wait for the next frame
        // step.
        Assert.Equal(1, first.Awakes);
        host.Step();
        Assert.Equal(1, first.Starts);

        SceneObject.Destroy(first.SceneObject);
        Assert.Same(first, Keeper.Instance); // still there until the end of the frame
        host.Step();
        // The destroyed component is counted through a static field, since the instance itself is
        // about to be replaced.
        Assert.Equal(1, Keeper.Destroys);

        var second = Keeper.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
        Assert.Equal("Keeper", second.SceneObject.Name);
        GameEntry.ResetRegistry();
    }

    [Fact]
    public void Component_placed_by_hand_does_not_register_itself()
    {
        GameEntry.ResetRegistry();
        using var host = new TestSupport.TestHost();
        var placed = new SceneObject("Placed").AddComponent<Keeper>();
        // Reading Instance creates a separate Keeper although one already exists in the scene, so
        // the lookup does not search for placed components.
        Assert.NotSame(placed, Keeper.Instance);
        GameEntry.ResetRegistry();
    }

    [Fact]
    public void Instansce_variant_does_not_run_its_destroy_hook_on_destruction()
    {
        GameEntry.ResetRegistry();
        using var host = new TestSupport.TestHost();
        Holder.Destroys = 0;
        var holder = Holder.Instance;
        SceneObject.Destroy(holder.SceneObject);
        host.Step();
        // Holder overrides the same hook as Keeper, yet with this base class it stays uncalled.
        // The next read of Instance still notices that the object is gone and makes a new one.
        Assert.Equal(0, Holder.Destroys);
        Assert.NotSame(holder, Holder.Instance);
        GameEntry.ResetRegistry();
    }
}
