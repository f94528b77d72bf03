/*
 * Builds a HUD once and then measures the processor-side work of one UI frame over it. Setup
 * creates the canvas, the event system and the elements, keeps references to the few that change,
 * and calls Frame itself to warm the reused lists. Each Frame call moves the animated elements,
 * refreshes the layout, casts a ray, builds the draw list and lays out the text in it. The frame
 * counter drives all the animation, so successive calls see different positions and texts.
 */
using System.Globalization;
using System.Drawing;
using Color = System.Drawing.Color;
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Platform.Bench;

/// <summary>
/// The UI work of one frame of a run, without the raylib calls: layout, a ray cast at the pointer, the draw
/// list and the text layouts, over a HUD of about eighty elements (counters, progress bar and marker, flying
/// crystal icons that move every frame, collect markers, and the hidden prepare view).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UiFrameBenchmarks
{
    /// <summary>
    /// Gives fixed metrics that depend on the font size alone, so text layout needs no loaded font:
    /// at size 40 each character advances 20 and a line is 48 high.
    /// </summary>
    private sealed class HalfWidth : ITextMeasurer
    {
        public float Advance(int codepoint, float fontSize) => fontSize * 0.5f;
        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }

    private readonly HalfWidth m_Measurer = new();
    private readonly UiDrawList m_List = new();
    private readonly List<RaycastResult> m_Hits = new();
    private readonly List<RectTransform> m_Flying = new();
    /// <summary>
    /// The strings are formatted ahead of time so that number formatting and its allocations stay
    /// out of the measured frame.
    /// </summary>
    private readonly string[] m_Distances = Enumerable.Range(0, 100).Select(i => (i * 1.7f).ToString(CultureInfo.InvariantCulture)).ToArray();
    private string m_Data = "";
    private HeadlessHost? m_Host;
    private EventSystem? m_Events;
    private Image? m_ProgressFill;
    private Scrollbar? m_Marker;
    private Text? m_Distance;
    /// <summary>
    /// Not reset after the warm-up, so measured frames carry on from where Setup stopped.
    /// </summary>
    private int m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        m_Data = Path.Combine(Path.GetTempPath(), "corvel-bench-" + Guid.NewGuid().ToString("N"));
        m_Host = new HeadlessHost(m_Data);
        var canvas = UiBuilder.CreateCanvas("UIRoot", 0, new Vector2(540, 960), 0.3f);
        m_Events = UiBuilder.CreateEventSystem();
        var form = UiBuilder.CreateStretched("GameUI", canvas.Transform);
        var formCanvas = form.SceneObject.AddComponent<Canvas>();
        formCanvas.OverrideSorting = true;
        formCanvas.SortingOrder = 110;
        var rounded = Sprite.RoundedRectangle(16);

        var top = UiBuilder.CreateImage("TopBar", form.Transform, Color.FromArgb(120, 0, 0, 0), rounded);
        top.RectTransform.Set(new(0, 1), new(1, 1), Vector2.Zero, new(0, 140), new(0.5f, 1));
        var crystal = UiBuilder.CreateImage("CrystalIcon", top.Transform, Color.Cyan, Sprite.Icon(IconKind.Crystal), new(60, 60));
        crystal.RectTransform.Set(new(1, 0.5f), new(1, 0.5f), new(-200, 0), new(60, 60));
        UiBuilder.CreateText("Crystals", top.Transform, "12499", 40, Color.White, new(160, 60)).RectTransform.AnchoredPosition = new(180, 0);
        UiBuilder.CreateText("Level", top.Transform, "Level 12", 40, Color.White, new(200, 60));
        m_Distance = UiBuilder.CreateText("Distance", form.Transform, "0", 32, Color.White, new(300, 50));
        m_Distance.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0, -200), new(300, 50));

        var bar = UiBuilder.CreateImage("ProgressBack", form.Transform, Color.DimGray, rounded, new(440, 30));
        bar.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0, -260), new(440, 30));
        m_ProgressFill = UiBuilder.CreateImage("ProgressFill", bar.Transform, Color.Lime, rounded);
        m_ProgressFill.RectTransform.Stretch();
        m_ProgressFill.Type = ImageType.Filled;
        m_Marker = UiBuilder.CreateScrollbar("Marker", bar.Transform, new(440, 30), Color.Transparent, Color.White, size: 0.05f);
        m_Marker.GetComponent<RectTransform>()!.Stretch();

        for (int i = 0; i < 10; i++)
        {
            var marker = UiBuilder.CreateImage("AddCube" + i, form.Transform, Color.White, rounded, new(80, 40));
            marker.RectTransform.AnchoredPosition = new(-150 + 30 * i, -100 + 20 * i);
            UiBuilder.CreateText("Plus", marker.Transform, "+1", 28, Color.Yellow, new(80, 40));
            var fly = UiBuilder.CreateImage("Diamond" + i, form.Transform, Color.Cyan, Sprite.Icon(IconKind.Crystal), new(48, 48));
            m_Flying.Add(fly.RectTransform);
        }

        var prepare = UiBuilder.CreateStretched("PrepareStage", form.Transform);
        for (int i = 0; i < 5; i++)
        {
            // Each of the five items holds four images and one text, 25 graphics in all under the
            // view that is hidden below.
            var item = UiBuilder.CreateRect("ItemGameLevel" + i, prepare.Transform, new(80, 80));
            foreach (var name in new[] { "Pass", "Curr", "Gray", "Box" })
                UiBuilder.CreateImage(name, item.Transform, Color.White, rounded, new(80, 80));
            UiBuilder.CreateText("Number", item.Transform, (i + 1).ToString(CultureInfo.InvariantCulture), 36, Color.White, new(80, 80));
        }
        // Hidden only once its children exist; the whole branch stays in the hierarchy but
        // inactive during the measurement.
        prepare.SceneObject.SetActive(false);

        var hand = UiBuilder.CreateImage("Hand", form.Transform, Color.White, Sprite.Icon(IconKind.Hand), new(120, 120));
        hand.Tag = "Hand";
        // The engine runs a few frames before the first direct call to Frame, which works on the
        // scene without stepping the host.
        m_Host.Step(3);
        for (int i = 0; i < 50; i++) Frame();   // warm the lists up to their working sizes
    }

    [Benchmark]
    public int Frame()
    {
        var engine = m_Host!.Engine;
        int f = m_Frame++;
        // Repeats every 100 frames: frame 137 gives 0.37 for both the bar and the marker, and
        // picks the distance text at index 37.
        float progress = (f % 100) / 100f;
        m_ProgressFill!.FillAmount = progress;
        m_Marker!.Value = progress;
        m_Distance!.Content = m_Distances[f % 100];
        // The remainders wrap the icons inside x 100 to 439 and y 200 to 799, within the 540 by
        // 960 reference size. On frame 10, icon 2 sits at x 100 + 150 = 250 and y 200 + 110 = 310.
        for (int i = 0; i < m_Flying.Count; i++)
            m_Flying[i].Transform.Position = new Vector3(100 + (f * 7 + i * 40) % 340, 200 + (f * 5 + i * 30) % 600, 0);

        // Layout comes after the changes above and before the ray cast and the draw list, so that
        // both work on this frame's rectangles.
        UiLayout.Refresh(engine);
        // The list is reused to avoid an allocation per frame; emptying it keeps earlier hits out
        // of the returned count.
        m_Hits.Clear();
        m_Events!.RaycastAll(new Vector2(270, 480), m_Hits);
        m_List.Build(engine);
        int lines = 0;
        for (int i = 0; i < m_List.Count; i++)
        {
            var item = m_List[i];
            if (item.Graphic is Text text)
                lines += text.GetLayout(m_Measurer, item.ScreenRect.Width, item.ScreenRect.Height).Lines.Count;
        }
        // Returning a number built from the results keeps the work from being optimised away as
        // unused.
        return lines + m_Hits.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, so that it is finished with the directory before that is deleted.
        m_Host?.Dispose();
        Directory.Delete(m_Data, recursive: true);
    }
}
