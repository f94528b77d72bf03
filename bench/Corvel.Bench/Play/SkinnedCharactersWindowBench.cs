using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvel.Play;

namespace Corvel.Bench.Play;

/// <summary>
/// One 540x960 window frame of a track-like scene (a ground, 200 lit cubes) seen from the game camera's
/// place behind the runner, with <see cref="Characters"/> of the six character skins, at the runner's size,
/// running where the runner runs: their animators pose the bones, the graphics card skins them.
/// The frame without characters is the baseline in the same run (needs a display: run under xvfb-run).
/// Goal: the six characters cost 0.5 ms or less.
/// </summary>
[MedianColumn]
public class SkinnedCharactersWindowBench
{
    [Params(0, 6)]
    public int Characters { get; set; }

    private WindowHost m_Host = null!;
    private string m_Data = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Data = Path.Combine(Path.GetTempPath(), "corvel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Data);
        m_Host = new WindowHost(m_Data, width: 540, height: 960, audio: new SilentAudioOutput());
        var camera = new SceneObject("Camera");
        camera.Transform.SetPositionAndRotation(Corvel.Scenes.GameScene.CameraLocalPosition, Rotations.Euler(Corvel.Scenes.GameScene.CameraLocalEuler));
        camera.AddComponent<Camera>();
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
        var ground = MeshRenderer.Create("Ground", PrimitiveType.Plane, new Material("Road", new Color(0.95f, 0.95f, 0.95f)));
        ground.Transform.LocalScale = new Vector3(3f, 1f, 40f);
        var cubeMaterial = new Material("Cube", new Color(1f, 0.85f, 0.3f));
        for (int i = 0; i < 200; i++)
        {
            var cube = MeshRenderer.Create($"Cube{i}", PrimitiveType.Cube, cubeMaterial);
            cube.Transform.Position = new Vector3((i % 4 - 1.5f) * 0.4f, 0.1f, 1f + i / 4 * 0.4f);
            cube.Transform.LocalScale = new Vector3(0.2f);
        }
        var skins = SkinCatalog.BuildCharacterSkins();
        for (int i = 0; i < Characters; i++)
        {
            var figure = SceneObject.Instantiate(skins[i % skins.Length].CharacterCtrl!);
            figure.Transform.LocalScale = new Vector3(3f);
            figure.Transform.Position = new Vector3((i % 3 - 1f) * 0.4f, 0.4f, i / 3 * 0.6f);
        }
        for (int i = 0; i < 10; i++) m_Host.Engine.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        try { Directory.Delete(m_Data, true); } catch (IOException) { }
    }

    [Benchmark(Description = "window frame with running characters")]
    public void Frame() => m_Host.Engine.RunFrame();
}
