using BenchmarkDotNet.Attributes;
using Corvel.Core;

namespace Corvel.Bench.Screens;

/// <summary>
/// The UI work of one frame of a run on the real HUD, built from the shipped content: the distance text and
/// progress bar updated (the text changes every frame), the crystal counter now and then, flying crystal
/// icons and collect markers on screen, then what the window does with the UI each frame without the raylib
/// calls: the layout pass, a UI ray cast at the pointer, the draw list and the layout of every text.
/// Goal: at most 0.3 ms and nothing allocated.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HudFrameBench
{
    // Stands in for the window's font: the layout does the same work whatever the glyph widths.
    private sealed class HalfWidth : ITextMeasurer
    {
        public float Advance(int codepoint, float fontSize) => fontSize * 0.5f;
        public float LineHeight(float fontSize) => fontSize * 1.22f;
    }

    private readonly HalfWidth m_Measurer = new();
    private readonly UiDrawList m_List = new();
    private readonly List<RaycastResult> m_Hits = new();
    private string m_Data = "";
    private HeadlessHost m_Host = null!;
    private HudRun m_Run = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Data = HudRun.PrepareDataDirectory();
        m_Host = new HeadlessHost(m_Data);
        m_Run = new HudRun(m_Host.Engine, () => m_Host.Step());
        for (int i = 0; i < 200; i++) Frame();   // lists, caches and the JIT at their working state
    }

    [Benchmark]
    public int Frame()
    {
        var engine = m_Host.Engine;
        m_Run.Advance();
        UiLayout.Refresh(engine);
        m_Hits.Clear();
        m_Run.Events.RaycastAll(m_Run.Pointer, m_Hits);
        m_List.Build(engine);
        int lines = 0;
        for (int i = 0; i < m_List.Count; i++)
        {
            var item = m_List[i];
            if (item.Graphic is Text text && text.Characters.Length > 0)
            {
                float ppu = MathF.Abs(text.Transform.LossyScale.X);
                lines += text.GetLayout(m_Measurer, item.ScreenRect.Width / ppu, item.ScreenRect.Height / ppu).Lines.Count;
            }
        }
        return lines + m_Hits.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        HudRun.TearDown(m_Data);
    }
}
