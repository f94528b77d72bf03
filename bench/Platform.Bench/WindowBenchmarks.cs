/*
 * Times a full engine frame that draws a grid of cubes through a real window host with silent
 * audio. Setup creates the camera, the light and the cubes and runs one frame, so first-frame work
 * is not measured; Cleanup closes the host before removing its data directory.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Platform.Bench;

/// <summary>
/// One frame of the 540x960 window drawing 2,000 lit cubes (run under xvfb-run for the software renderer);
/// frames per second = 1000 / the mean in milliseconds. Goal: 60 FPS.
/// </summary>
[MedianColumn]
public class WindowBenchmarks
{
    private WindowHost m_Host = null!;
    private string m_Data = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Data = Path.Combine(Path.GetTempPath(), "corvel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Data);
        m_Host = new WindowHost(m_Data, audio: new SilentAudioOutput());
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0f, 4f, -4f);
        camera.Transform.Rotation = Rotations.Euler(30f, 0f, 0f);
        camera.AddComponent<Camera>();
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = Rotations.Euler(50f, 30f, 0f);
        var materials = new[] { new Material("A", new Color(1f, 0.4f, 0.35f)), new Material("B", new Color(0.35f, 0.6f, 1f)) };
        for (int i = 0; i < 2000; i++)
        {
            var cube = MeshRenderer.Create($"Cube{i}", PrimitiveType.Cube, materials[i % 2]);
            // A grid 20 wide and 100 deep, centred on x: cube 45 is in column 5, row 2, at x -2.25
            // and z 1. With a scale of 0.4 and a spacing of 0.5, neighbours leave a gap of 0.1.
            cube.Transform.Position = new Vector3((i % 20 - 9.5f) * 0.5f, 0f, (i / 20) * 0.5f);
            cube.Transform.LocalScale = new Vector3(0.4f);
        }
        m_Host.Engine.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        // A directory that cannot be removed for an I/O reason does not fail the benchmark run.
        try { Directory.Delete(m_Data, true); } catch (IOException) { }
    }

    [Benchmark(Description = "window frame, 2,000 lit cubes")]
    public void Frame() => m_Host.Engine.RunFrame();
}
