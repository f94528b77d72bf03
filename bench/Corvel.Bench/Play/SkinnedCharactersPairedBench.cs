using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvel.Play;

namespace Corvel.Bench.Play;

/// <summary>
/// The six running characters of <see cref="SkinnedCharactersWindowBench"/>, measured in pairs: each operation
/// draws one window frame with the characters in the camera's view and one with their layer left out, so
/// that a loaded machine's drift falls on both alike. The mean difference (the skinning and drawing of the
/// six) is printed when the run ends; the animators pose in both frames. Needs a display.
/// </summary>
[MedianColumn]
public class SkinnedCharactersPairedBench
{
    private const int CharacterLayer = 9;
    private WindowHost m_Host = null!;
    private Camera m_Camera = null!;
    private string m_Data = null!;
    private long m_WithTicks, m_WithoutTicks, m_Pairs;

    [GlobalSetup]
    public void Setup()
    {
        m_Data = Path.Combine(Path.GetTempPath(), "corvel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Data);
        m_Host = new WindowHost(m_Data, width: 540, height: 960, audio: new SilentAudioOutput());
        var camera = new SceneObject("Camera");
        camera.Transform.SetPositionAndRotation(Corvel.Scenes.GameScene.CameraLocalPosition, Rotations.Euler(Corvel.Scenes.GameScene.CameraLocalEuler));
        m_Camera = camera.AddComponent<Camera>();
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
        var ground = MeshRenderer.Create("Ground", PrimitiveType.Plane, new Material("Road", new Color(0.95f, 0.95f, 0.95f)));
        ground.Transform.LocalScale = new Vector3(3f, 1f, 40f);
        var skins = SkinCatalog.BuildCharacterSkins();
        for (int i = 0; i < skins.Length; i++)
        {
            var figure = SceneObject.Instantiate(skins[i].CharacterCtrl!);
            figure.Transform.LocalScale = new Vector3(3f);
            figure.Transform.Position = new Vector3((i % 3 - 1f) * 0.4f, 0.4f, i / 3 * 0.6f);
            foreach (var renderer in figure.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
                renderer.SceneObject.Layer = CharacterLayer;
        }
        for (int i = 0; i < 10; i++) m_Host.Engine.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (m_Pairs > 0)
            Console.WriteLine($"// six characters skinned and drawn: {(m_WithTicks - m_WithoutTicks) * 1000.0 / Stopwatch.Frequency / m_Pairs:F3} ms per frame over {m_Pairs} pairs");
        m_Host.Dispose();
        try { Directory.Delete(m_Data, true); } catch (IOException) { }
    }

    [Benchmark(Description = "a frame with the six characters and one without")]
    public void FramePair()
    {
        m_Camera.CullingMask |= 1 << CharacterLayer;
        long start = Stopwatch.GetTimestamp();
        m_Host.Engine.RunFrame();
        long middle = Stopwatch.GetTimestamp();
        m_Camera.CullingMask &= ~(1 << CharacterLayer);
        m_Host.Engine.RunFrame();
        long end = Stopwatch.GetTimestamp();
        m_WithTicks += middle - start;
        m_WithoutTicks += end - middle;
        m_Pairs++;
    }
}
