/*
 * Builds the lab's object tree in steps: the first stretch of Compose makes the camera, canvas,
 * header, hint, tab row and page area, and each later one makes a tab and the page of one panel.
 * Every yield returns the fraction done so far. LabCtrl sits on the root object and receives each
 * finished page through AddPage; it then handles tab clicks, refreshing and unloading.
 */
using Color = System.Drawing.Color;
using System.Numerics;
using Corvel.Screens;
using Corvel.UI;

namespace Corvel.Scenes.Lab;

/// <summary>
/// Composes the framework lab: a plain backdrop, a header with the back button and the title, a row of
/// tabs and one page per panel of <see cref="LabPanels"/>. The chrome is one step and each panel one more,
/// so a lab with many panels is built over several frames behind the loading form.
/// </summary>
public sealed class LabScene : ISceneComposer
{
    public const string CanvasName = "LabCanvas";
    public const string Title = "Framework lab";
    public static readonly Vector2 DesignSize = new(720f, 1280f);
    private const float HeaderHeight = 120f;
    private const float TabHeight = 72f;
    private const float Margin = 20f;
    /// <summary>Room at the bottom for the hint, above where the game's banner ad may stay.</summary>
    private const float FooterHeight = 110f;
    private static readonly Color Backdrop = Color.FromArgb(255, 28, 29, 51);
    private static readonly Color PageColor = Color.FromArgb(255, 40, 42, 74);

    public IEnumerable<float> Compose(SceneContext context)
    {
        var camera = new SceneObject("LabCamera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Platform.Rendering.Color(Backdrop.R / 255f, Backdrop.G / 255f, Backdrop.B / 255f);
        // A mask of 0 selects no layer, so this camera contributes only the solid backdrop colour.
        camera.CullingMask = 0;

        var canvas = UiBuilder.CreateCanvas(CanvasName, 100, DesignSize);
        canvas.SceneObject.AddComponent<HudCanvasFit>();
        var root = UiBuilder.CreateStretched("Lab", canvas.Transform);
        var lab = root.SceneObject.AddComponent<LabCtrl>();
        var t = root.Transform;
        UiBuilder.CreateImage("Backdrop", t, Backdrop).RectTransform.Stretch();

        var header = UiBuilder.CreateImage("Header", t, UIStyle.Background);
        header.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -HeaderHeight / 2f), new Vector2(0f, HeaderHeight));
        var title = UiBuilder.CreateText("txtTitle", header.Transform, Title, 40, UIStyle.TextLight);
        title.Bold = true;
        title.RectTransform.Stretch();
        // LabCtrl.Awake attaches GoBack through a null-conditional call, so the button has to be
        // assigned before Awake runs; a null there is skipped without an error.
        lab.BackButton = UiBuilder.CreateButton("btnBack", header.Transform, UIStyle.Accent, UIStyle.Pill, new Vector2(150f, 70f), "Back", 30);
        lab.BackButton.GetComponent<RectTransform>()!.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(Margin + 75f, 0f), new Vector2(150f, 70f));

        var hint = UiBuilder.CreateText("txtHint", t, "Esc or Back: return to the game", 22, UIStyle.TextSoft);
        hint.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, FooterHeight - 30f), new Vector2(0f, 40f));

        var tabs = UiBuilder.CreateRect("Tabs", t);
        tabs.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -HeaderHeight - Margin - TabHeight / 2f), new Vector2(-2f * Margin, TabHeight));
        var pages = UiBuilder.CreateImage("Pages", t, PageColor, UIStyle.Rounded);
        float pagesTop = HeaderHeight + 2f * Margin + TabHeight;
        // The offsets shrink a fully stretched rectangle. pagesTop is 120 + 40 + 72 = 232, so at
        // the design height 232 + 110 = 342 units come off, leaving 938, and the centre moves by
        // (110 - 232) / 2 = -61. The inner margin then leaves each page 640 x 898.
        pages.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0f, (FooterHeight - pagesTop) / 2f), new Vector2(-2f * Margin, -pagesTop - FooterHeight));

        var panels = LabPanels.Create();
        // With four panels the steps report 0.2, 0.4, 0.6, 0.8 and 1.
        yield return 1f / (panels.Length + 1);

        // The tabs share the 680 units between the margins, each giving up 8 for the gap: four
        // panels get 170 - 8 = 162. The cap of 200 keeps a few tabs from growing too wide.
        float tabWidth = Math.Min(200f, (DesignSize.X - 2f * Margin) / Math.Max(1, panels.Length) - 8f);
        for (int i = 0; i < panels.Length; i++)
        {
            var panel = panels[i];
            var tab = UiBuilder.CreateButton("Tab_" + panel.Title, tabs.Transform, UIStyle.BackgroundLight, UIStyle.Pill,
                new Vector2(tabWidth, TabHeight - 8f), panel.Title, 26);
            tab.GetComponent<RectTransform>()!.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f),
                new Vector2(i * (tabWidth + 8f) + tabWidth / 2f, 0f), new Vector2(tabWidth, TabHeight - 8f));
            var page = UiBuilder.CreateRect("Page_" + panel.Title, pages.Transform);
            page.Set(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2f * Margin, -2f * Margin));
            // The page is built before AddPage, which hides it. AddPage takes the page's index
            // from the number already added, so the order of this loop is the order of the tabs.
            panel.Build(page);
            lab.AddPage(panel, page.SceneObject, tab, (Image)tab.TargetGraphic!);
            yield return (i + 2f) / (panels.Length + 1);
        }
    }
}
