/*
 * Checks that disposing the host tells the behaviours to quit before it destroys them, including
 * one kept across scene changes.
 */
using TestSupport;

namespace Platform.Tests.SceneGraph;

public sealed class EngineDisposeTests
{
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Static, so that both probes write to one list; the test clears it first.
        /// </summary>
        public static readonly List<string> Events = new();
        protected override void OnApplicationQuit() => Events.Add(Name + ":quit");
        protected override void OnDisable() => Events.Add(Name + ":disable");
        protected override void OnDestroy() => Events.Add(Name + ":destroy");
    }

    [Fact]
    public void Ending_the_engine_sends_the_quit_notice_then_destroys_every_object()
    {
        Probe.Events.Clear();
        var host = new TestHost();
        var a = new SceneObject("a").AddComponent<Probe>();
        var b = new SceneObject("b").AddComponent<Probe>();
        SceneObject.DontDestroyOnLoad(b.SceneObject);
        host.Step();

        host.Dispose();

        // Sorted because only the quits coming first matters, not which probe is told first.
        Assert.Equal(["a:quit", "b:quit"], Probe.Events.Take(2).Order());
        // Two probes with a quit, a disable and a destroy each.
        Assert.Equal(6, Probe.Events.Count);
        Assert.Contains("a:destroy", Probe.Events);
        Assert.Contains("b:destroy", Probe.Events);
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
    }
}
