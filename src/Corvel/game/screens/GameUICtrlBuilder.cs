/*
 * Assembles the whole game form and holds the helpers and colours that the other builder methods
 * share. Build is the entry point: it makes the canvas and an inactive root, adds GameUICtrl, lets
 * each method create its part and store it in the form, and switches the root on at the end. Parts
 * are drawn in the order they are created, so moving a call also changes what covers what. Two
 * templates, for the crystal item and the "+1" marker, are made apart from the form's tree and
 * only referenced by it.
 */
using System.Drawing;
using Color = System.Drawing.Color;
using System.Numerics;
using Corvel.UI;

namespace Corvel.Screens;

/// <summary>
/// Builds the game form in code on a canvas of its own (the 720 x 1280 portrait design, fitted to any
/// screen): the run view, the prepare view, the result views, the balloon round, the crystal counter, the
/// banner backdrop and the loading cover, in drawing order.
/// </summary>
public static partial class GameUICtrlBuilder
{
    public const string CanvasName = "GameUICanvas";
    public const string FormName = "GameUICtrl";
    /// <summary>Under the start screen and the message tips, over the scene.</summary>
    public const int SortingOrder = 100;
    /// <summary>
    /// Positions and sizes in the builder methods are in these units, not in screen pixels.
    /// </summary>
    public static readonly Vector2 DesignSize = new(720f, 1280f);

    /// <summary>Height of the backdrop under the banner ad: the banner's 50 pixels at 960, in design units, and a margin.</summary>
    public const float BannerBackdropHeight = 76f;

    private static readonly Color CrystalColor = Color.FromArgb(255, 92, 225, 255);
    private static readonly Color Outline = Color.FromArgb(200, 30, 26, 70);

    public static GameUICtrl Build()
    {
        var canvas = UiBuilder.CreateCanvas(CanvasName, SortingOrder, DesignSize);
        // Picks the axis to fit, and does so again in every LateUpdate, so it follows a change of
        // screen size. The design ratio is 720 / 1280 = 0.5625: a 1536 x 2048 screen (0.75) fits
        // the height, a 1080 x 2400 one (0.45) the width.
        canvas.SceneObject.AddComponent<HudCanvasFit>();

        var root = UiBuilder.CreateStretched(FormName, canvas.Transform).SceneObject;
        // Off until every field below is assigned, so that the form and its views do not wake half
        // filled.
        root.SetActive(false);
        var form = root.AddComponent<GameUICtrl>();
        // Placed in the scene, not opened by the UI manager: it keeps its canvas order and is never pooled.
        form.Init(0, default, 0, disableUILayer: true, isLock: true, null, null);
        var t = root.Transform;

        // Created first, so it lies beneath everything else on the form.
        form.imgBannerBottom = BuildBannerBackdrop(t);
        BuildRunView(form, t);
        form.PrepareStage = BuildPrepareView(form, t);
        form.m_addCubePool = UiBuilder.CreateStretched("m_addCubePool", t).SceneObject;
        form.stepLabels = UiBuilder.CreateStretched("StepLabels", t).SceneObject.AddComponent<StepLabelsView>();
        form.victoryView = BuildVictoryView(t);
        form.failedView = BuildFailedView(t);
        form.balloonView = BalloonViewBuilder.Build(t);
        // Needs both views, so it comes after the balloon view is built.
        form.victoryView.balloonView = form.balloonView;
        form.skinView = SkinViewBuilder.Build(t);
        // The same object as skinView, kept a second time as a scene object.
        form.Skin = form.skinView.SceneObject;
        // After the result and skin views, so the counter is drawn over them.
        BuildCrystalCounter(form, t);
        // Last child of the root, so it covers all the parts above; a new view has to be added
        // before it.
        form.image_load = BuildLoadingCover(t);
        form._diamondItemView = BuildDiamondTemplate();
        form.m_addCubeOne = BuildCollectMarkerTemplate();

        root.SetActive(true);
        return form;
    }

    private static Image BuildBannerBackdrop(Transform parent)
    {
        var image = UiBuilder.CreateImage("imgBannerBottom", parent, UIStyle.TipBackground);
        // Anchored along the whole bottom edge, so a width of 0 means exactly the parent's width,
        // and the pivot at the bottom makes it grow upwards. The banner takes 50 x 1280 / 960 =
        // 66.7 units, which leaves a margin of about 9.
        image.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, BannerBackdropHeight), new Vector2(0.5f, 0f));
        image.RaycastTarget = false;
        return image;
    }

    private static void BuildRunView(GameUICtrl form, Transform parent)
    {
        var view = UiBuilder.CreateStretched("Progress", parent);
        form.Progress = view.SceneObject;
        var v = view.Transform;

        var panel = Decor(UiBuilder.CreateImage("Panel", v, UIStyle.TipBackground, UIStyle.Pill, new Vector2(600f, 96f)));
        AtTop(panel.RectTransform, 0f, -180f);
        var p = panel.Transform;

        var bar = Decor(UiBuilder.CreateImage("Bar", p, UIStyle.Track, UIStyle.Pill, new Vector2(340f, 30f)));
        var fill = Decor(UiBuilder.CreateImage("imgProgressBar", bar.Transform, UIStyle.AccentYellow, UIStyle.Pill));
        // Stretched over the whole bar and cut by the fill amount, not by its size: 0 shows
        // nothing and 0.5 shows the left 170 of 340 units.
        fill.RectTransform.Stretch();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        form.imgProgressBar = fill;

        // The marker rides along the bar at the filled end; it takes no pointer, so it cannot be dragged.
        var marker = UiBuilder.CreateScrollbar("imgScrollbar", bar.Transform, new Vector2(340f, 54f), Color.Transparent, UIStyle.Panel, UIStyle.Circle, 0.14f);
        // The track and the handle are separate pictures, so both must be taken out of pointer
        // handling. This relies on the scrollbar having an Image of its own and an Image as its
        // target; otherwise building the form throws here.
        Decor(marker.SceneObject.GetComponent<Image>()!);
        Decor((Image)marker.TargetGraphic!);
        form.imgScrollbar = marker;

        // The discs mirror each other at 235 to either side. Each covers 196 to 274 from the
        // middle, which leaves 26 units to the bar and 26 to the panel's end.
        var current = LevelDisc("CurrentLevel", p, UIStyle.Accent, -235f);
        form.txtGameLevel = current;
        var next = LevelDisc("NextLevel", p, UIStyle.Secondary, 235f);
        form.txtNextGameLevel = next;

        var distancePill = Decor(UiBuilder.CreateImage("Distance", v, UIStyle.TipBackground, UIStyle.Pill, new Vector2(230f, 56f)));
        AtTop(distancePill.RectTransform, 0f, -262f);
        var distance = Label("txt_MoveDistance", distancePill.Transform, "0", 32, UIStyle.TextLight, new Vector2(210f, 50f));
        distance.BestFit = true;
        distance.Wrap = false;
        form.txt_MoveDistance = distance;

        // Hidden at first: its panel and the prepare view's title take up the same strip at the
        // top, so the two views are not meant to show together.
        view.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Returns the text rather than the disc, since only the number changes later. Both discs name
    /// that text "txtGameLevel", so tell them apart by the returned reference, not by name.
    /// </summary>
    private static Text LevelDisc(string name, Transform parent, Color color, float x)
    {
        var disc = Decor(UiBuilder.CreateImage(name, parent, color, UIStyle.Circle, new Vector2(78f, 78f)));
        disc.RectTransform.AnchoredPosition = new Vector2(x, 0f);
        var text = UiBuilder.CreateText("txtGameLevel", disc.Transform, "1", 36, UIStyle.TextLight);
        text.RectTransform.Stretch();
        text.Bold = true;
        return text;
    }

    private static void BuildCrystalCounter(GameUICtrl form, Transform parent)
    {
        var pill = Decor(UiBuilder.CreateImage("CrystalCounter", parent, UIStyle.TipBackground, UIStyle.Pill, new Vector2(230f, 80f)));
        // Anchored to the top right corner, so negative offsets lead into the screen;
        // BuildUnlockBadge uses the same x to line up below it.
        pill.RectTransform.Set(Vector2.One, Vector2.One, new Vector2(-140f, -70f), new Vector2(230f, 80f));
        var icon = Decor(UiBuilder.CreateImage("_EndPosition", pill.Transform, CrystalColor, Sprite.Icon(IconKind.Crystal), new Vector2(64f, 64f)));
        icon.RectTransform.AnchoredPosition = new Vector2(-75f, 0f);
        form._EndPosition = icon;
        var text = UiBuilder.CreateText("txt_CurrCrystal", pill.Transform, "0", 40, UIStyle.TextLight, new Vector2(140f, 70f));
        text.RectTransform.AnchoredPosition = new Vector2(30f, 0f);
        text.Bold = true;
        text.BestFit = true;
        text.Wrap = false;
        form.txt_CurrCrystal = text;
    }

    /// <summary>
    /// Not passed through Decor and not hidden here, so the form starts out covered until the image
    /// is switched off through form.image_load.
    /// </summary>
    private static Image BuildLoadingCover(Transform parent)
    {
        var cover = UiBuilder.CreateImage("image_load", parent, UIStyle.Background);
        cover.RectTransform.Stretch();
        var icon = Decor(UiBuilder.CreateImage("Crystal", cover.Transform, CrystalColor, Sprite.Icon(IconKind.Crystal), new Vector2(160f, 160f)));
        icon.RectTransform.AnchoredPosition = new Vector2(0f, 60f);
        return cover;
    }

    /// <summary>
    /// Does not go through UiBuilder like the other parts, so layer, size and pointer setting are
    /// set by hand on the template's root.
    /// </summary>
    private static ObjectTemplate BuildDiamondTemplate()
    {
        var template = new ObjectTemplate("DiamondItemView");
        var root = template.Root;
        root.Layer = Layers.UI;
        RectTransform.Of(root).SizeDelta = new Vector2(56f, 56f);
        var image = root.AddComponent<Image>();
        image.Color = CrystalColor;
        image.Sprite = Sprite.Icon(IconKind.Crystal);
        image.RaycastTarget = false;
        root.AddComponent<DiamondItemView>();
        return template;
    }

    /// <summary>
    /// Made by hand in the same way as the crystal template. The text is fixed at "+1", so a marker
    /// stands for a single step unless its content is changed.
    /// </summary>
    private static ObjectTemplate BuildCollectMarkerTemplate()
    {
        var template = new ObjectTemplate("AddCubeOne");
        var root = template.Root;
        root.Layer = Layers.UI;
        RectTransform.Of(root).SizeDelta = new Vector2(120f, 64f);
        var text = root.AddComponent<Text>();
        text.Content = "+1";
        text.FontSize = 48;
        text.Bold = true;
        text.Color = UIStyle.AccentYellow;
        text.OutlineColor = Outline;
        text.OutlineWidth = 3f;
        root.AddComponent<CollectMarkerView>();
        return template;
    }

    /// <summary>A picture that takes no pointer: it never blocks the start tap or a button under it.</summary>
    private static Image Decor(Image image)
    {
        image.RaycastTarget = false;
        return image;
    }

    private static void AtTop(RectTransform rect, float x, float y)
    {
        // Set also takes a size, so the current one is read first and passed back. The rect must
        // therefore have its fixed size already; on a stretched one SizeDelta is only a difference
        // from the parent. A negative y moves down from the top edge, as with -230 for the level
        // title.
        var size = rect.SizeDelta;
        rect.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(x, y), size);
    }

    private static void AtBottom(RectTransform rect, float x, float y)
    {
        // Keeps the size as AtTop does, but y counts up from the bottom edge, so it is positive
        // for a place on the screen.
        var size = rect.SizeDelta;
        rect.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(x, y), size);
    }

    /// <summary>
    /// Here size is the font size and box the area of the text. The label is bold unless told
    /// otherwise, and its pointer setting stays as CreateText leaves it, because Decor takes only
    /// images.
    /// </summary>
    private static Text Label(string name, Transform parent, string text, int size, Color color, Vector2 box, bool bold = true)
    {
        var label = UiBuilder.CreateText(name, parent, text, size, color, box);
        label.Bold = bold;
        return label;
    }
}
