using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvel.Play;

namespace Corvel.Bench.Play;

/// <summary>
/// What the cubes' seamed face (<see cref="CubeSeams"/>) costs against a plain material, measured in pairs in
/// a 540x960 window (run under xvfb-run for the software renderer): a 40-cube stack and 400 map cubes in the
/// game camera's view, built twice on two layers, one with each material; each operation draws one frame of
/// each, so that a loaded machine's drift falls on both alike. The mean difference per frame is printed when
/// the run ends.
/// </summary>
[MedianColumn]
public class CubeLookPairedBench
{
    private const int PlainLayer = 9;
    private const int SeamedLayer = 10;
    private const float W = 0.2f;
    private WindowHost m_Host = null!;
    private Camera m_Camera = null!;
    private string m_Data = null!;
    private long m_PlainTicks, m_SeamedTicks, m_Pairs;

    [GlobalSetup]
    public void Setup()
    {
        m_Data = Path.Combine(Path.GetTempPath(), "corvel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Data);
        m_Host = new WindowHost(m_Data, width: 540, height: 960, audio: new SilentAudioOutput());
        var camera = new SceneObject("Camera");
        camera.Transform.SetPositionAndRotation(Corvel.Scenes.GameScene.CameraLocalPosition + new Vector3(0f, 39 * W, -39 * W * PlayerCtrl.FramingPullBack),
            Rotations.Euler(Corvel.Scenes.GameScene.CameraLocalEuler));
        m_Camera = camera.AddComponent<Camera>();
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = Rotations.Euler(42f, -25f, 0f);
        var ground = MeshRenderer.Create("Ground", PrimitiveType.Plane, new Material("Road", new Color(0.95f, 0.95f, 0.95f)));
        ground.Transform.LocalScale = new Vector3(3f, 1f, 60f);
        Build(PlainLayer, new Material("Cube", new Color(1f, 0.85f, 0.3f)));
        Build(SeamedLayer, CubeSeams.Wear(new Material("Cube", new Color(1f, 0.85f, 0.3f))));
        for (int i = 0; i < 10; i++) m_Host.Engine.RunFrame();
    }

    private static void Build(int layer, Material skin)
    {
        for (int i = 0; i < 40; i++) Cube(layer, StackShade.ForIndex(skin, i)!, new Vector3(0f, W * i + W * 0.5f, 0f));
        // Rows of four cubes every half unit along the road ahead.
        for (int i = 0; i < 400; i++) Cube(layer, skin, new Vector3((i % 4 - 1.5f) * W * 1.2f, W * 0.5f, 1f + i / 4 * 0.5f));
    }

    private static void Cube(int layer, Material material, Vector3 position)
    {
        var obj = new SceneObject("Cube") { Layer = layer };
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Cube;
        renderer.Material = material;
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(W);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (m_Pairs > 0)
            Console.WriteLine($"// seamed cubes against plain ones: {(m_SeamedTicks - m_PlainTicks) * 1000.0 / Stopwatch.Frequency / m_Pairs:F3} ms per frame "
                              + $"(plain {m_PlainTicks * 1000.0 / Stopwatch.Frequency / m_Pairs:F3} ms) over {m_Pairs} pairs");
        m_Host.Dispose();
        try { Directory.Delete(m_Data, true); } catch (IOException) { }
    }

    [Benchmark(Description = "a frame with plain cubes and one with seamed cubes")]
    public void FramePair()
    {
        m_Camera.CullingMask = (m_Camera.CullingMask & ~(1 << SeamedLayer)) | (1 << PlainLayer);
        long start = Stopwatch.GetTimestamp();
        m_Host.Engine.RunFrame();
        long middle = Stopwatch.GetTimestamp();
        m_Camera.CullingMask = (m_Camera.CullingMask & ~(1 << PlainLayer)) | (1 << SeamedLayer);
        m_Host.Engine.RunFrame();
        long end = Stopwatch.GetTimestamp();
        m_PlainTicks += middle - start;
        m_SeamedTicks += end - middle;
        m_Pairs++;
    }
}
