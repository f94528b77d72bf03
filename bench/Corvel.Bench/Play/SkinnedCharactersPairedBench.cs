using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvel.Play;

namespace Corvel.Bench.Play;

/// <summary>
/// The six character skins running side by side at the runner's size, seen from the game camera's place in a
/// 540x960 window, measured in pairs: each operation draws one window frame with the characters in the
/// camera's view and one with their layer left out, back to back (see <see cref="PairedFrameTimes"/>). The
/// result is the column "Cost (median of pairs)": what skinning and drawing the six adds to a frame (their
/// animators pose the bones in both frames). Goal: 0.5 ms or less. Needs a display (run under xvfb-run):
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Corvel.Bench -- --filter '*SkinnedCharactersPairedBench*'</c>
/// </summary>
[MedianColumn]
[Config(typeof(PairedFrameConfig))]
public class SkinnedCharactersPairedBench
{
    private const int CharacterLayer = 9;
    private WindowHost m_Host = null!;
    private Camera m_Camera = null!;
    private string m_Data = null!;
    private PairedFrameTimes m_Times = new();
    private readonly Action<bool> m_DrawFrame;

    public SkinnedCharactersPairedBench() => m_DrawFrame = DrawFrame;

    [GlobalSetup]
    public void Setup()
    {
        PairedFrameTimes.Clear(nameof(SkinnedCharactersPairedBench));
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
        if (m_Times.Pairs > 0) Console.WriteLine(m_Times.Write(nameof(SkinnedCharactersPairedBench)));
        m_Host.Dispose();
        try { Directory.Delete(m_Data, true); } catch (IOException) { }
    }

    /// <summary>Writes a frame with the characters to <paramref name="path"/> (a PNG), to look at what is measured.</summary>
    internal void Shoot(string path)
    {
        m_Camera.CullingMask |= 1 << CharacterLayer;
        m_Host.Run(1, path);
    }

    /// <summary>Forgets the pairs measured so far (the warm-up of a quick run).</summary>
    internal void ResetTimes() => m_Times = new PairedFrameTimes();

    [Benchmark(Description = "a frame with the six characters and one without")]
    public void FramePair() => m_Times.Measure(m_DrawFrame);

    private void DrawFrame(bool withCharacters)
    {
        if (withCharacters) m_Camera.CullingMask |= 1 << CharacterLayer;
        else m_Camera.CullingMask &= ~(1 << CharacterLayer);
        m_Host.Engine.RunFrame();
    }
}
