using BenchmarkDotNet.Attributes;
using Corvel.Core;

namespace Corvel.Bench.Screens;

/// <summary>
/// The same frame of the run's HUD drawn for real: in a 540x960 window (run under xvfb-run for the software
/// renderer), the layout pass, a UI ray cast at the pointer and the UI overlay with its fonts, between the
/// frame's begin and end of drawing. The scene's camera is off, so this is the cost of the UI alone.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HudOverlayWindowBench
{
    private readonly List<RaycastResult> m_Hits = new();
    private string m_Data = "";
    private readonly UiOnlyRenderer m_UiOnly = new() { Background = Color.Black };
    private WindowHost m_Host = null!;
    private HudRun m_Run = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Data = HudRun.PrepareDataDirectory();
        m_Host = new WindowHost(m_Data, SystemLanguage.English, 540, 960, fixedFrameStep: 1f / 60f, audio: new SilentAudioOutput());
        m_Run = new HudRun(m_Host.Engine, () =>
        {
            // The 3D scene stays undrawn from the first frame on: only the UI is measured.
            if (Camera.Main is { } camera) camera.Enabled = false;
            m_Host.Run(1);
        });
        // No waiting for the next frame inside EndDrawing: the host applies the rate on its next frame.
        Time.TargetFrameRate = 0;
        m_Host.Run(1);
        m_Host.Engine.Renderer = m_UiOnly;
        for (int i = 0; i < 200; i++) Frame();
    }

    [Benchmark]
    public int Frame()
    {
        var engine = m_Host.Engine;
        m_Run.Advance();
        UiLayout.Refresh(engine);
        m_Hits.Clear();
        m_Run.Events.RaycastAll(m_Run.Pointer, m_Hits);
        m_UiOnly.DrawUi = true;
        m_UiOnly.Render(engine);
        return m_Hits.Count;
    }

    /// <summary>The frame without the UI: what clearing and presenting cost under this renderer, for comparison.</summary>
    [Benchmark]
    public void Empty_frame()
    {
        m_UiOnly.DrawUi = false;
        m_UiOnly.Render(m_Host.Engine);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        UiRenderer.Unload(m_Host.Engine);
        m_Host.Dispose();
        HudRun.TearDown(m_Data);
    }
}
