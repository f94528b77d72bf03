/*
 * Checks images, scroll bars and buttons built through UiBuilder on a UiFixture, whose unscaled
 * screen is 540 x 960. Values are set from code or by simulated pointer input, then read back as
 * numbers, rectangles or listener calls. Expected rectangles are worked out by hand from the sizes
 * given in each test.
 */
using System.Drawing;
using Color = System.Drawing.Color;
using System.Numerics;

namespace Platform.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// NaN has its own row because it fails each comparison and passes through an ordinary
    /// Math.Clamp unchanged; it must end up as 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.02f, 1f)]
    [InlineData(-0.3f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amounts_scroll_bar_values_and_sizes_stay_within_zero_and_one(float given, float kept)
    {
        using var ui = new UiFixture();
        var image = ui.Box("Bar", new Vector2(270, 480), new Vector2(100, 20));
        image.FillAmount = given;
        var bar = UiBuilder.CreateScrollbar("Progress", ui.Root, new Vector2(400, 30), Color.Gray, Color.Lime);
        bar.Size = given;
        bar.Value = given;
        Assert.Equal((kept, kept, kept), (image.FillAmount, bar.Size, bar.Value));
    }

    /// <summary>
    /// Each row gives the part of a 100 x 40 rectangle left by a fill of 0.25. Horizontal keeps 25
    /// of the width and vertical 10 of the height. Origin 1 starts from the far edge, so X is 100 -
    /// 25 = 75, or Y is 40 - 10 = 30.
    /// </summary>
    public static TheoryData<FillMethod, int, Rect> Fills => new()
    {
        { FillMethod.Horizontal, 0, new Rect(0, 0, 25, 40) },
        { FillMethod.Horizontal, 1, new Rect(75, 0, 25, 40) },
        { FillMethod.Vertical, 0, new Rect(0, 0, 100, 10) },
        { FillMethod.Vertical, 1, new Rect(0, 30, 100, 10) },
        { FillMethod.Radial360, 0, new Rect(0, 0, 100, 40) },   // a sweep covers the whole rectangle's box
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_filled_image_covers_the_part_its_fill_amount_gives(FillMethod method, int origin, Rect expected)
    {
        using var ui = new UiFixture();
        var image = ui.Box("Fill", new Vector2(270, 480), new Vector2(100, 40));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;
        Assert.Equal(expected, image.FilledRect(new Rect(0, 0, 100, 40)));
        // The fill amount is still 0.25 here, so the full rectangle shows that a simple image
        // ignores it.
        image.Type = ImageType.Simple;
        Assert.Equal(new Rect(0, 0, 100, 40), image.FilledRect(new Rect(0, 0, 100, 40)));
    }

    /// <summary>
    /// The handle is 400 x size long and value places it within the space left over. At size 0.5
    /// and value 0.5 it is 200 long with 200 free, so it starts at 100 and ends at 300. Right to
    /// left mirrors this, putting value 0 at the right end, 280 to 400.
    /// </summary>
    [Theory]
    [InlineData(ScrollbarDirection.LeftToRight, 0f, 0.3f, 0f, 120f)]
    [InlineData(ScrollbarDirection.LeftToRight, 1f, 0.3f, 280f, 400f)]
    [InlineData(ScrollbarDirection.LeftToRight, 0.5f, 0.5f, 100f, 300f)]
    [InlineData(ScrollbarDirection.RightToLeft, 0f, 0.3f, 280f, 400f)]
    public void The_handle_of_a_scroll_bar_spans_its_size_at_its_value(ScrollbarDirection direction, float value, float size, float from, float to)
    {
        using var ui = new UiFixture();
        var bar = UiBuilder.CreateScrollbar("Bar", ui.Root, new Vector2(400, 30), Color.Gray, Color.Lime);
        // Puts the bar's lower left corner at the screen origin, so the handle's world X equals
        // its distance along the bar.
        bar.GetComponent<RectTransform>()!.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 30), Vector2.Zero);
        bar.Direction = direction;
        bar.Size = size;
        bar.Value = value;
        var handle = bar.HandleRect!.GetWorldRect();
        Assert.Equal(from, handle.X, 2);
        Assert.Equal(to, handle.XMax, 2);
    }

    [Fact]
    public void Dragging_a_scroll_bar_handle_sets_its_value_and_reports_it()
    {
        using var ui = new UiFixture();
        var bar = UiBuilder.CreateScrollbar("Bar", ui.Root, new Vector2(400, 30), Color.Gray, Color.Lime, size: 0.2f);
        // The bar now spans X 70 to 470. A size of 0.2 makes the handle 80 long, so at value 0 its
        // centre is 110 and at value 1 it is 430, the two ends of the drag below.
        bar.GetComponent<RectTransform>()!.Set(Vector2.Zero, Vector2.Zero, new Vector2(70, 100), new Vector2(400, 30), Vector2.Zero);
        var reported = new List<float>();
        bar.OnValueChanged.AddListener(reported.Add);
        ui.Host.Step();

        ui.Drag(new Vector2(110, 115), new Vector2(430, 115));   // from the handle's centre to the bar's far end
        Assert.Equal(1f, bar.Value, 3);
        Assert.Equal(1f, reported[^1], 3);
        // More than one report shows that the value is sent while the drag goes on, not just at
        // its end.
        Assert.True(reported.Count > 1);
    }

    [Fact]
    public void Copies_of_controls_refer_to_their_own_parts_and_start_without_listeners()
    {
        using var ui = new UiFixture();
        var template = new Platform.Templates.ObjectTemplate("Panel");
        RectTransform.Of(template.Root).Stretch();
        var button = UiBuilder.CreateButton("Ok", template.Root.Transform, Color.Orange, null, new Vector2(200, 80), "OK");
        // Gives the template a listener, so that the count of 0 on the copy proves listeners are
        // left behind.
        button.OnClick.AddListener(() => { });
        var bar = UiBuilder.CreateScrollbar("Bar", template.Root.Transform, new Vector2(300, 20), Color.Gray, Color.Lime, size: 0.4f);
        // Moves the bar 200 below the button. Left in the middle, it would lie over the button and
        // take the click at the end of the test.
        bar.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -200);

        var copy = Platform.SceneGraph.SceneObject.Instantiate(template, ui.Root);
        var copiedButton = copy.GetComponentInChildren<Button>()!;
        var copiedBar = copy.GetComponentInChildren<Scrollbar>()!;
        // The copied button must tint its own image; a reference still pointing into the template
        // would change the wrong object.
        Assert.Same(copiedButton.GetComponent<Image>(), copiedButton.TargetGraphic);
        Assert.Equal(0, copiedButton.OnClick.ListenerCount);
        Assert.True(copiedBar.HandleRect!.Transform.IsChildOf(copiedBar.Transform));
        Assert.Equal(0.4f, copiedBar.Size);

        int clicks = 0;
        copiedButton.OnClick.AddListener(() => clicks++);
        ui.Host.Step();
        // The label adds no second name because texts take no ray casts by default.
        Assert.Equal(new[] { "Ok" }, ui.HitNames(new Vector2(270, 480)));
        ui.Click(new Vector2(270, 480));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_screen_point_converts_into_an_element_s_local_units()
    {
        using var ui = new UiFixture();
        ui.Host.Engine.Screen.Resize(1080, 1920);   // two pixels per unit
        var area = UiBuilder.CreateRect("Area", ui.Root, new Vector2(200, 100));
        // The local origin is the area's centre, which sits at the screen's centre, pixel (540,
        // 960). The next point is (100, -50) pixels away, which halves to (50, -25) units.
        Assert.Equal(Vector2.Zero, area.ScreenToLocal(new Vector2(540, 960)));
        Assert.Equal(new Vector2(50, -25), area.ScreenToLocal(new Vector2(640, 910)));
        // 200 x 100 units cover 400 x 200 pixels, so X runs from 340 to 740: 700 is inside and 800
        // is outside.
        Assert.True(area.ContainsScreenPoint(new Vector2(700, 1000)));
        Assert.False(area.ContainsScreenPoint(new Vector2(800, 1000)));
    }
}
