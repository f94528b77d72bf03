using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Platform.Bench;

/// <summary>Copying a 50-object template with a behaviour and internal references on every object.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class InstantiateBenchmarks
{

    private sealed class Part : Behaviour
    {
        public Transform? Link;
        public float Weight = 1f;
    }

    private string m_Data = "";
    private HeadlessHost? m_Host;
    private ObjectTemplate? m_Template;

    [GlobalSetup]
    public void Setup()
    {
        m_Data = Path.Combine(Path.GetTempPath(), "corvel-bench-" + Guid.NewGuid().ToString("N"));
        m_Host = new HeadlessHost(m_Data);
        m_Template = new ObjectTemplate("unit");
        var previous = m_Template.Root.Transform;
        m_Template.Root.AddComponent<Part>();
        for (int i = 1; i < 50; i++)
        {
            var obj = new SceneObject("part" + i, i % 5 == 0 ? m_Template.Root.Transform : previous);
            obj.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
            obj.AddComponent<Part>().Link = previous;
            previous = obj.Transform;
        }
    }

    [Benchmark]
    [InvocationCount(200)]
    public SceneObject Instantiate() => SceneObject.Instantiate(m_Template!);

    /// <summary>
    /// The copies of an iteration are destroyed outside the measurement, and a frame runs so the engine lets
    /// go of them (their Start would have run there), as it does in a game.
    /// </summary>
    [IterationCleanup]
    public void DestroyCopies()
    {
        m_Host!.Engine.UnloadScene(m_Host.Engine.ActiveScene);
        m_Host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host?.Dispose();
        Directory.Delete(m_Data, recursive: true);
    }
}
