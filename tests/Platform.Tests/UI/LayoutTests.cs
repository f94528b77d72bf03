/*
 * Checks the rectangles that anchors, pivot, anchored position and size delta produce, and how
 * they respond to parents, screen size, tweens and templates. Most tests use a UiFixture whose
 * screen is 540 x 960 with one pixel per unit, so world rectangles can be worked out directly; Y
 * grows upwards. The scaler test builds its own canvas on a bare TestHost to choose the reference
 * resolution. Rectangles are compared through AssertRect, which other test classes call too.
 */
using System.Numerics;
using TestSupport;

namespace Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The size delta is added to the span between the anchors, and the pivot is the point of the
    /// element that the position places. In the third row the pivot is the upper right corner at
    /// (540 - 10, 960 - 20) = (530, 940), so the rectangle starts at (430, 890). The top bar spans
    /// 540 + 0 by 0 + 120 and hangs from 960, so its Y is 840.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rectangle on 540 x 960
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(220, 455, 100, 50) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new Rect(10, 20, 100, 50) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(100, 50), new Rect(430, 890, 100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(0, 0, 540, 960) },
        // stretched with a 20 unit inset on every side
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new Rect(20, 20, 500, 920) },
        // a top bar: full width, 120 high, hanging from the top edge
        { new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 120), new Rect(0, 840, 540, 120) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void An_element_is_placed_by_its_anchors_pivot_position_and_size(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 size, Rect expected)
    {
        using var ui = new UiFixture();
        var rect = UiBuilder.CreateRect("Element", ui.Root);
        // Set takes the pivot last, while the rows give it third.
        rect.Set(anchorMin, anchorMax, position, size, pivot);
        AssertRect(expected, rect.GetWorldRect());
    }

    [Fact]
    public void Children_follow_their_parent_and_a_resized_screen()
    {
        using var ui = new UiFixture();
        var panel = UiBuilder.CreateRect("Panel", ui.Root);
        panel.Set(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40, -40));
        var corner = UiBuilder.CreateRect("Corner", panel.Transform);
        corner.Set(Vector2.One, Vector2.One, Vector2.Zero, new Vector2(50, 50), Vector2.One);
        // The inset panel ends at (520, 940), and the corner's pivot is its own upper right, so it
        // starts 50 lower on both axes.
        AssertRect(new Rect(470, 890, 50, 50), corner.GetWorldRect());

        ui.Host.Engine.Screen.Resize(1080, 1920);   // the scaler doubles everything
        // No frame runs between the resize and the check, so the canvases are refreshed by hand.
        Canvas.ForceUpdateCanvases();
        AssertRect(new Rect(940, 1780, 100, 100), corner.GetWorldRect());
        // Size is in canvas units and stays 50 although the element now covers 100 pixels.
        Assert.Equal(new Vector2(50, 50), corner.Size);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_scaling_shrinks_about_the_pivot()
    {
        using var ui = new UiFixture();
        var target = UiBuilder.CreateRect("Target", ui.Root, new Vector2(40, 40));
        target.AnchoredPosition = new Vector2(100, 300);
        var icon = UiBuilder.CreateRect("Icon", ui.Root, new Vector2(40, 40));
        ui.Host.Step();

        // Writing the world position must carry over into the anchored position instead of being
        // undone by the next layout. Both elements share size, anchors and pivot, so equal
        // positions also mean equal rectangles.
        icon.Transform.Position = target.Transform.Position;   // as a flying icon does
        ui.Host.Step();
        Assert.Equal(new Vector2(100, 300), icon.AnchoredPosition);
        AssertRect(target.GetWorldRect(), icon.GetWorldRect());

        icon.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var centre = target.GetWorldRect().Center;
        // Half of 40 is 20, and the pivot is in the middle, so the edges lie 10 from the centre.
        AssertRect(new Rect(centre.X - 10, centre.Y - 10, 20, 20), icon.GetWorldRect());
    }

    [Fact]
    public void Insets_from_the_parent_edges_then_stretched_anchors_cover_the_parent()
    {
        using var ui = new UiFixture();
        var group = UiBuilder.CreateRect("Group", ui.Root, new Vector2(300, 200));
        var form = UiBuilder.CreateRect("Form", group.Transform, new Vector2(80, 80));
        // Starts the form off centre, so a leftover offset would show in the final rectangle.
        form.AnchoredPosition = new Vector2(33, -7);
        // What a form manager does with a new form: zero inset and size from the left and top edges, then anchors 0..1.
        form.SetInsetAndSizeFromParentEdge(RectEdge.Left, 0, 0);
        form.SetInsetAndSizeFromParentEdge(RectEdge.Top, 0, 0);
        // The insets have brought offset and size to zero, so widening the anchors is enough to
        // cover the group. Any remaining size would be added to the parent's.
        form.AnchorMin = Vector2.Zero;
        form.AnchorMax = Vector2.One;
        AssertRect(group.GetWorldRect(), form.GetWorldRect());
    }

    /// <summary>
    /// Match 0 takes the width ratio, 1280 / 540 = 2.370370, and match 1 the height ratio, 720 /
    /// 960 = 0.75. At 0.5 the result is the square root of their product, 1.333333. When both
    /// ratios are 2 the match makes no difference.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 540, 960, 0f, 1f)]
    [InlineData(1080, 1920, 540, 960, 0.3f, 2f)]
    [InlineData(1280, 720, 540, 960, 0f, 2.370370f)]
    [InlineData(1280, 720, 540, 960, 1f, 0.75f)]
    [InlineData(1280, 720, 540, 960, 0.5f, 1.333333f)]   // the geometric mean of both fits
    [InlineData(1280, 720, 540, 960, 1.6f, 0.75f)]       // past the height end acts as the height end
    public void The_scaler_fits_the_reference_resolution_by_its_match(int screenW, int screenH, float refW, float refH, float match, float expected)
    {
        using var host = new TestHost();
        var canvas = UiBuilder.CreateCanvas("Root", 0, new Vector2(refW, refH), match);
        host.Engine.Screen.Resize(screenW, screenH);
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        var size = RectTransform.Of(canvas.SceneObject).Rect.Size;
        // The canvas measures the screen divided by the scale: at 0.75, 1280 x 720 pixels become
        // about 1706.67 x 960 units.
        Assert.Equal(screenW / expected, size.X, 2);
        Assert.Equal(screenH / expected, size.Y, 2);
    }

    [Fact]
    public void A_template_element_keeps_its_layout_in_every_copy()
    {
        using var ui = new UiFixture();
        var template = new ObjectTemplate("Badge");
        var rect = RectTransform.Of(template.Root);
        rect.Set(Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(60, 30), Vector2.One);
        var copy = SceneObject.Instantiate(template, ui.Root);
        ui.Host.Step();
        // The copy's upper right corner lies 20 inside the screen's, at (520, 940); taking off 60
        // x 30 gives (460, 910).
        AssertRect(new Rect(460, 910, 60, 30), copy.GetComponent<RectTransform>()!.GetWorldRect());
    }

    [Fact]
    public void Tweens_on_the_transform_are_kept_by_the_layout()
    {
        using var ui = new UiFixture();
        var balloon = ui.Box("Balloon", new Vector2(270, 480), new Vector2(100, 140));
        ui.Host.Step();
        Platform.Tween.TweenExtensions.ScaleTo(balloon.Transform, 0.3f, 0.5f);
        var marker = ui.Box("Marker", new Vector2(100, 100), new Vector2(40, 40));
        Platform.Tween.TweenExtensions.LocalMoveTo(marker.Transform, marker.Transform.LocalPosition + new Vector3(100, 50, 0), 0.5f);
        // Runs past both 0.5 s tweens, so the values below are final ones.
        ui.Host.StepSeconds(0.6f);

        // 100 x 140 at a scale of 0.3 is 30 x 42, centred on (270, 480).
        AssertRect(new Rect(255, 459, 30, 42), balloon.RectTransform.GetWorldRect());
        var drawn = new UiDrawList();
        drawn.Build(ui.Host.Engine);
        // The balloon was made before the marker, so it is the first item drawn. What is drawn
        // must match the layout.
        AssertRect(new Rect(255, 459, 30, 42), drawn[0].ScreenRect);
        Assert.Equal(new Vector2(200, 150), marker.RectTransform.AnchoredPosition);
    }

    /// <summary>
    /// Allows 0.01 on each of the four numbers, since scaling and tweening leave rounding errors
    /// that exact equality would reject.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
                    && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
