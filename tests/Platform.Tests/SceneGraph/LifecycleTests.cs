/*
 * Checks when behaviours get their hooks as objects are made, enabled, copied, paused and
 * destroyed. Make attaches a Probe that writes entries such as "a.Awake" to a journal, and the
 * tests step frames with a TestHost and compare the journal or the probe's counters. Waking
 * happens inside the call that adds or activates a behaviour, while Start and the updates wait for
 * a frame. Destroy also waits for the end of a frame, unlike DestroyImmediate.
 */
using TestSupport;

namespace Platform.Tests.SceneGraph;

public class LifecycleTests
{
    private static Probe Make(string name, List<string> journal, Transform? parent = null, bool enabled = true)
    {
        var obj = new SceneObject(name, parent);
        // The journal and the enabled flag are set before the probe is added, because AddComponent
        // may send Awake and OnEnable before it returns.
        var probe = new Probe { Journal = journal, Enabled = enabled };
        obj.AddComponent(probe);
        return probe;
    }

    [Fact]
    public void Objects_wake_at_once_and_start_before_their_first_update_in_the_next_frame()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        Make("a", journal);
        Make("b", journal);
        // Each object wakes fully as it is made, so a is enabled before b wakes.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, journal);

        journal.Clear();
        host.Step();
        // Within a frame a hook reaches both objects before the next hook begins, so both have
        // started before either updates.
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, journal);
    }

    [Fact]
    public void Start_runs_after_every_awake_of_a_copy()
    {
        using var host = new TestHost();
        var template = new ObjectTemplate("pair");
        var first = template.Root.AddComponent<Probe>();
        var second = new SceneObject("child", template.Root.Transform).AddComponent<Probe>();
        var order = new List<string>();
        // The callbacks are set on the template's probes but fire for the copy, so Instantiate
        // carries them over.
        first.OnAwake = _ => order.Add("root awake");
        second.OnAwake = _ => order.Add("child awake");
        first.OnStart = _ => order.Add("root start");

        SceneObject.Instantiate(template);
        // Both awakes have run, the parent's first, by the time Instantiate returns; Start still
        // waits for the next frame.
        Assert.Equal(new[] { "root awake", "child awake" }, order);
        host.Step();
        Assert.Equal(new[] { "root awake", "child awake", "root start" }, order);
    }

    [Fact]
    public void An_object_made_during_update_wakes_at_once_and_updates_from_the_next_frame()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var spawner = Make("spawner", journal);
        // Acts in frame 2 only, so one object is made, in the last of the two frames stepped. Its
        // Start and first Update therefore belong to frame 3.
        spawner.OnUpdate = p => { if (Time.FrameCount == 2) Make("late", journal); };
        host.Step(2);
        Assert.Contains("late.Awake", journal);
        Assert.DoesNotContain("late.Start", journal);
        Assert.DoesNotContain("late.Update", journal);

        host.Step();
        Assert.Equal(1, journal.Count(e => e == "late.Start"));
        Assert.Contains("late.Update", journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_notifies_once()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var victim = Make("victim", journal);
        var child = Make("child", journal, victim.Transform);
        var killer = Make("killer", journal);
        killer.OnUpdate = _ =>
        {
            SceneObject.Destroy(victim.SceneObject);
            SceneObject.Destroy(victim.SceneObject);            // twice is harmless
            Assert.True(victim.IsAlive);                         // still usable until the frame ends
        };
        host.Step();

        Assert.False(victim.IsAlive);
        Assert.False(victim.SceneObject.IsAlive);
        // The child was never named in a Destroy call; it goes with its parent and gets one notice
        // of its own.
        Assert.False(child.IsAlive);
        Assert.Equal(1, journal.Count(e => e == "victim.OnDestroy"));
        Assert.Equal(1, journal.Count(e => e == "child.OnDestroy"));
        Assert.True(journal.IndexOf("victim.OnDisable") < journal.IndexOf("victim.OnDestroy"));
        Assert.DoesNotContain(host.Engine.ActiveScene.GetRootObjects(), o => o.Name == "victim");

        int updates = victim.Updates;
        // Stops the killer from destroying the dead object again in the frames that follow, which
        // only check that the victim no longer updates.
        killer.OnUpdate = null;
        host.Step(3);
        Assert.Equal(updates, victim.Updates);
    }

    [Fact]
    public void Delayed_destroy_waits_for_scaled_time()
    {
        using var host = new TestHost(frameStep: 0.1f);
        var obj = new SceneObject("timed");
        SceneObject.Destroy(obj, 0.5f);
        // Four frames of 0.1 second reach 0.4, short of the delay; the fifth reaches 0.5 and the
        // object goes.
        host.Step(4);
        Assert.True(obj.IsAlive);
        host.Step(1);
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void Destroy_immediate_and_component_removal()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var probe = Make("p", journal);
        var other = new Probe { Journal = journal };
        probe.SceneObject.AddComponent(other);

        SceneObject.Destroy(other);
        // The second probe is still listed right after Destroy, as removal waits for the end of
        // the frame.
        Assert.NotNull(probe.SceneObject.GetComponents<Probe>().ElementAtOrDefault(1));
        host.Step();
        Assert.False(other.IsAlive);
        Assert.True(probe.IsAlive);
        Assert.Single(probe.SceneObject.GetComponents<Probe>());

        // A Transform cannot be removed from its object, and the call fails at once instead of at
        // the end of the frame.
        Assert.Throws<InvalidOperationException>(() => SceneObject.Destroy(probe.SceneObject.Transform));
        // No step follows: the probe is dead and has had its OnDestroy when the call returns.
        SceneObject.DestroyImmediate(probe.SceneObject);
        Assert.False(probe.IsAlive);
        Assert.Contains("p.OnDestroy", journal);
    }

    [Fact]
    public void Inactive_parents_hold_back_awake_and_toggling_sends_enable_and_disable()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        // Set inactive before the child is made, so the child is held back although its own
        // ActiveSelf is true.
        parent.SetActive(false);
        var child = Make("child", journal, parent.Transform);
        Assert.Empty(journal);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        Assert.True(child.SceneObject.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, journal);
        // Toggling again sends OnDisable and OnEnable but no second Awake, which a behaviour gets
        // once.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "child.OnDisable", "child.OnEnable" }, journal);

        // No frame has been stepped while the child was active, so its Start is still due and must
        // not run now.
        parent.SetActive(false);
        host.Step();
        Assert.DoesNotContain("child.Start", journal);
        Assert.Equal(0, child.Updates);
    }

    [Fact]
    public void A_disabled_behaviour_wakes_but_neither_enables_nor_starts_until_enabled()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var probe = Make("p", journal, enabled: false);
        host.Step();
        // Awake depends on the object being active, not on the behaviour being enabled, so it is
        // the one hook sent here.
        Assert.Equal(new[] { "p.Awake" }, journal);

        probe.Enabled = true;
        // One frame is enough for both Start and the first Update after enabling.
        host.Step();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, journal);
        probe.Enabled = false;
        host.Step();
        // OnDisable is still the last entry after a whole frame, so a disabled behaviour gets no
        // further updates.
        Assert.Equal("p.OnDisable", journal[^1]);
        Assert.Equal(1, probe.Updates);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_others_still_run()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var logged = new List<LogType>();
        // Records messages of all types, so the comparison below also shows that nothing but the
        // two exceptions was logged.
        LogCallback capture = (_, _, type) => logged.Add(type);
        ConsoleLog.MessageLogged += capture;
        try
        {
            // Made before the good one, so its failure comes first in each frame and would stop
            // the other if it were not contained.
            var bad = Make("bad", journal);
            bad.OnUpdate = _ => throw new InvalidOperationException("boom");
            var good = Make("good", journal);
            host.Step(2);
            Assert.Equal(2, good.Updates);
            Assert.Equal(new[] { LogType.Exception, LogType.Exception }, logged);
        }
        finally
        {
            ConsoleLog.MessageLogged -= capture;
        }
    }

    /// <summary>
    /// A fixed step is 0.02 scaled seconds. 60 frames of 1/60 second make one second and 50 steps;
    /// 20 frames of 0.05 at half speed make 0.5 second and 25 steps; at scale 0 there are none.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 1f, 50)]
    [InlineData(0.02f, 50, 1f, 50)]
    [InlineData(0.05f, 20, 0.5f, 25)]
    [InlineData(1f / 60f, 60, 0f, 0)]
    public void Fixed_steps_follow_scaled_time(float frameStep, int frames, float timeScale, int expectedSteps)
    {
        using var host = new TestHost(frameStep);
        var probe = new SceneObject("p").AddComponent<Probe>();
        host.Step();                                  // the first frame starts the behaviour
        // The starting frame may have run fixed steps of its own, so only the difference from here
        // is compared. The time scale is changed after it for the same reason.
        int before = probe.FixedUpdates;
        Time.TimeScale = timeScale;
        host.Step(frames);
        Assert.Equal(expectedSteps, probe.FixedUpdates - before);
    }

    [Fact]
    public void Objects_kept_across_scene_changes_survive_an_unload()
    {
        using var host = new TestHost();
        var engine = host.Engine;
        var level = engine.CreateScene("Level");
        // New objects go into the active scene, so both objects below start out in the level that
        // is unloaded.
        engine.SetActiveScene(level);
        var kept = new SceneObject("kept");
        var lost = new SceneObject("lost");
        // Has to come before the unload, as it takes the object out of the level's fate.
        SceneObject.DontDestroyOnLoad(kept);

        engine.UnloadScene(level);
        // The unload needs no frame: the lost object is already dead and can no longer be found by
        // name.
        Assert.True(kept.IsAlive);
        Assert.False(lost.IsAlive);
        Assert.Same(kept, SceneObject.Find("kept"));
        Assert.Null(SceneObject.Find("lost"));
    }

    [Fact]
    public void Pause_and_quit_reach_every_active_behaviour()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var parent = Make("parent", journal);
        Make("child", journal, parent.Transform);
        // Woken and then switched off, so it must be missing from the notices below; clearing the
        // journal removes its earlier entries.
        Make("off", journal).SceneObject.SetActive(false);
        journal.Clear();

        host.Engine.NotifyPause(true);
        host.Engine.NotifyPause(true);   // no change, no second notice
        host.Engine.NotifyPause(false);
        host.Engine.NotifyQuit();
        // Quitting is announced once too, so the second call adds nothing. Parents are told before
        // their children.
        host.Engine.NotifyQuit();
        Assert.Equal(new[] { "parent.Pause(True)", "child.Pause(True)", "parent.Pause(False)", "child.Pause(False)", "parent.Quit", "child.Quit" }, journal);
    }
}
