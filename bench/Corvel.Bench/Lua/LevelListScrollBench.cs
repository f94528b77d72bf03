using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvel.Lua;
using Corvel.Play;
using Corvel.Screens;
using Corvel.UI;

namespace Corvel.Bench.Lua;

/// <summary>
/// Scrolling the Lua-written level list by one line, down and back up in turn: the content moves, the grid
/// recycles the cells of the line that left and the script fills those that enter, then the UI layout pass.
/// Goal: at most 50 µs and nothing allocated.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelListScrollBench
{
    private string m_Data = "";
    private HeadlessHost m_Host = null!;
    private UIMultiScroller m_Grid = null!;
    private RectTransform m_Content = null!;
    private bool m_Down;

    [GlobalSetup]
    public void Setup()
    {
        m_Data = Path.Combine(Path.GetTempPath(), "corvel-bench-" + Guid.NewGuid().ToString("N"));
        m_Host = new HeadlessHost(m_Data);
        var lua = new LuaManager();
        lua.ExposeApi += LevelListLua.Expose;
        lua.Init();

        var records = new LevelRecords();
        for (int level = 1; level <= 60; level++) records.RecordWin(level, level % 9 + 1, level % 3 == 0);
        var canvas = UiBuilder.CreateCanvas("Canvas", 0, new Vector2(720, 1280));
        var form = SceneObject.Instantiate(LevelListFormBuilder.Build()).GetComponent<LuaForm>()!;
        form.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        RectTransform.Of(form.SceneObject).Stretch();
        form.Init(0, default, 0, disableUILayer: true, isLock: true, new LevelListData(61, records), null);
        m_Host.Step(2);
        if (form.ScriptFailed) throw new InvalidOperationException("the level list script failed");
        m_Grid = form.SceneObject.GetComponentsInChildren<UIMultiScroller>().Single();
        m_Content = m_Grid._content!;
        m_Grid.ScrollToLine(5, LevelListFormBuilder.ViewSize.Y);
        for (int i = 0; i < 400; i++) ScrollOneLine();   // every cell met by the script, caches and the JIT warm
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        LuaManager.CloseEnvironment();
        try { Directory.Delete(m_Data, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public int ScrollOneLine()
    {
        m_Down = !m_Down;
        float line = LevelListFormBuilder.CellHeight + LevelListFormBuilder.LineSpacing;
        var p = m_Content.AnchoredPosition;
        m_Content.AnchoredPosition = p with { Y = p.Y + (m_Down ? line : -line) };
        m_Grid.OnValueChange(Vector2.Zero);
        UiLayout.Refresh(m_Host.Engine);
        return m_Grid.FirstLine;
    }
}
