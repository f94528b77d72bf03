/*
 * Checks the list of systems an engine steps each frame: their order by phase, what happens when
 * one throws, how they are disposed and that they belong to one engine. Recorder, Hooks and Drawer
 * write to a shared log from a system, a behaviour and the renderer, so that one list shows how
 * the three interleave. The last two tests use the engine's own physics and SDK systems instead.
 */
using System.Numerics;
using TestSupport;

namespace Platform.Tests.SceneGraph;

public sealed class EngineSystemsTests
{
    private sealed class Recorder(List<string> log, string name, bool throws = false) : IEngineSystem, IDisposable
    {
        /// <summary>
        /// Logs before it throws, so a failing step still shows up in the log.
        /// </summary>
        public void Step(float deltaTime)
        {
            log.Add(name);
            if (throws) throw new InvalidOperationException(name + " failed");
        }

        public void Dispose() => log.Add(name + ":dispose");
    }

    private sealed class Hooks(List<string> log) : Behaviour
    {
        protected override void FixedUpdate() => log.Add("FixedUpdate");
        protected override void Update() => log.Add("Update");
        protected override void LateUpdate() => log.Add("LateUpdate");
    }

    private sealed class Drawer(List<string> log) : IFrameRenderer
    {
        public void Render(Engine engine) => log.Add("draw");
    }

    [Fact]
    public void Systems_run_in_their_phase_of_the_frame_in_the_order_they_were_added()
    {
        var log = new List<string>();
        // A frame as long as one fixed step makes the fixed phase run once per frame, which the
        // exact list below relies on.
        using var host = new TestHost(frameStep: FrameClock.FixedStep);
        var engine = host.Engine;
        // Added out of frame order on purpose: the phase decides when a system runs, not when it was added.
        engine.Systems.Add(PlayerLoopPhase.Render, new Recorder(log, "render"));
        engine.Systems.Add(PlayerLoopPhase.LateUpdate, new Recorder(log, "late"));
        engine.Systems.Add(PlayerLoopPhase.Update, new Recorder(log, "update-1"));
        engine.Systems.Add(PlayerLoopPhase.FixedStep, new Recorder(log, "fixed"));
        engine.Systems.Add(PlayerLoopPhase.Update, new Recorder(log, "update-2"));
        engine.Systems.Add(PlayerLoopPhase.Input, new Recorder(log, "input"));
        engine.Renderer = new Drawer(log);
        new SceneObject("hooks").AddComponent(new Hooks(log));
        host.Step();   // the behaviour starts
        // Drops what the starting frame logged, so the list holds one whole frame.
        log.Clear();

        host.Step();

        // Within a phase the behaviours' hooks come before the systems, and systems of the same
        // phase keep the order they were added in. The renderer draws last, after the systems of
        // the Render phase.
        Assert.Equal(["input", "FixedUpdate", "fixed", "Update", "update-1", "update-2", "LateUpdate", "late", "render", "draw"], log);
    }

    [Fact]
    public void A_failing_system_is_logged_and_the_rest_of_the_frame_still_runs()
    {
        var log = new List<string>();
        var errors = new List<string>();
        LogCallback capture = (message, _, type) => { if (type == LogType.Exception) errors.Add(message); };
        // The event is static, so the handler has to come off in the finally or it would go on
        // hearing later tests.
        ConsoleLog.MessageLogged += capture;
        try
        {
            using var host = new TestHost();
            host.Engine.Systems.Add(PlayerLoopPhase.Update, new Recorder(log, "broken", throws: true));
            host.Engine.Systems.Add(PlayerLoopPhase.Update, new Recorder(log, "next"));
            host.Step(2);
            // The broken system stays in the list after it fails: it runs again in the second
            // frame, which gives two errors.
            Assert.Equal(["broken", "next", "broken", "next"], log);
            Assert.Equal(2, errors.Count(e => e.Contains("broken failed")));
        }
        finally
        {
            ConsoleLog.MessageLogged -= capture;
        }
    }

    [Fact]
    public void Systems_end_with_their_engine_the_last_added_first()
    {
        var log = new List<string>();
        var host = new TestHost();
        // Fetched before the engine ends, so that the same object can be examined afterwards.
        var audio = host.Engine.Audio;
        host.Engine.Systems.Add(PlayerLoopPhase.FixedStep, new Recorder(log, "a"));
        host.Engine.Systems.Add(new Recorder(log, "b"));
        host.Engine.Systems.Add(PlayerLoopPhase.Update, new Recorder(log, "c"));

        host.Dispose();

        // The reverse order runs across phases and includes b, which was added without one. No
        // frame was stepped, so the log holds only disposals.
        Assert.Equal(["c:dispose", "b:dispose", "a:dispose"], log);
        Assert.True(audio.IsDisposed);
    }

    [Fact]
    public void The_engines_own_systems_live_in_its_list_not_in_hidden_scene_objects()
    {
        using var host = new TestHost();
        var engine = host.Engine;
        // Starts a tween and asks for the SDK and physics, so that what they need exists before
        // the list and the scenes are examined.
        new SceneObject("mover").Transform.LocalMoveTo(Vector3.One, 1f);
        _ = Platform.Sdk.SdkServices.Current;
        _ = PhysicsWorld.Current;
        host.Step(3);

        Assert.NotNull(engine.Systems.Get<PhysicsWorld>());
        Assert.NotNull(engine.Systems.Get<Platform.Sdk.SdkServices>());
        Assert.Same(PhysicsWorld.Current, engine.Systems.Get<PhysicsWorld>());
        Assert.Empty(engine.PersistentScene.GetRootObjects());
        Assert.Equal(["mover"], engine.ActiveScene.GetRootObjects().Select(o => o.Name));
        // A system that is already in the list cannot be added again.
        Assert.Throws<InvalidOperationException>(() => engine.Systems.Add(PlayerLoopPhase.FixedStep, PhysicsWorld.Current));
    }

    [Fact]
    public void A_new_engine_starts_with_systems_of_its_own()
    {
        PhysicsWorld first;
        using (var host = new TestHost())
            first = PhysicsWorld.Current;
        using (var host = new TestHost())
        {
            Assert.NotSame(first, PhysicsWorld.Current);
            // Existing gives null because nothing has asked this engine for Current; reading it
            // does not create the services.
            Assert.Null(Platform.Sdk.SdkServices.Existing);
        }
    }
}
