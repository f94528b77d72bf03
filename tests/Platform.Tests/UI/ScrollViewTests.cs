/*
 * Checks a scroll view on the headless screen of UiFixture, through wheel, drag, inertia, elastic
 * overshoot and a linked scrollbar. MakeView builds the view afresh for each test and hands back
 * the scroll component, its content and a list that collects the reported positions. A test then
 * feeds input, steps frames so that the engine handles it, and reads the content's offset. Input
 * has no effect until a frame is stepped, and motion that outlasts the input needs further
 * simulated seconds before a final position can be compared.
 */
using System.Drawing;
using Color = System.Drawing.Color;
using System.Numerics;

namespace Platform.Tests.UI;

public class ScrollViewTests
{
    /// <summary>
    /// The middle of the fixture's 540 x 960 screen. A 300 x 300 view here covers x 120 to 420 and
    /// y 330 to 630, so drags of up to 140 units from it stay over the view.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>A 300 x 300 vertical view over a 900 high content anchored at its top.</summary>
    private static (ScrollRect Scroll, RectTransform Content, List<Vector2> Reports) MakeView(UiFixture ui, ScrollMovementType movement)
    {
        var view = ui.Box("View", Centre, new Vector2(300, 300));
        view.SceneObject.AddComponent<RectMask>();
        var content = UiBuilder.CreateRect("Content", view.Transform);
        // Anchors and pivot sit on the top edge, so AnchoredPosition.Y is 0 at the top and grows
        // as the content moves up, to 900 - 300 = 600 at the bottom end.
        content.Set(new(0, 1), new(1, 1), Vector2.Zero, new(0, 900), new(0.5f, 1));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        var reports = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reports.Add);
        ui.Host.Step(2);
        // Whatever the two set-up frames reported is dropped, so a report found later comes from
        // the test's own input.
        reports.Clear();
        return (scroll, content, reports);
    }

    [Theory]
    [InlineData(-2f, 120f)]
    [InlineData(-20f, 600f)]
    [InlineData(3f, 0f)]
    public void The_wheel_over_the_view_moves_the_content_and_stops_at_its_ends(float notches, float expected)
    {
        using var ui = new UiFixture();
        var (scroll, content, reports) = MakeView(ui, ScrollMovementType.Elastic);
        ui.Host.Host.Input.Move(Centre);
        ui.Host.Host.Input.Scroll(notches);
        ui.Host.Step();
        // The elastic view may pass an end for a while. A second of frames lets it settle before
        // the exact comparison.
        ui.Host.StepSeconds(1f);

        Assert.Equal(expected, content.AnchoredPosition.Y, 2);
        // The case that scrolls up from the top ends where it began, so it makes no demand on the
        // reports.
        if (expected != 0f) Assert.NotEmpty(reports);
        // The expected offsets rest on this sensitivity: -2 notches give 2 x 60 = 120, and -20
        // would give 1200 but stop at 600.
        Assert.Equal(60f, scroll.ScrollSensitivity);
    }

    [Fact]
    public void The_wheel_beside_the_view_moves_nothing()
    {
        using var ui = new UiFixture();
        var (_, content, _) = MakeView(ui, ScrollMovementType.Elastic);
        // x becomes 470, which is 50 units past the view's right edge at 420.
        ui.Host.Host.Input.Move(Centre + new Vector2(200f, 0f));
        ui.Host.Host.Input.Scroll(-2f);
        ui.Host.Step(2);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_clamped_view_stops_the_content_at_its_ends()
    {
        using var ui = new UiFixture();
        var (scroll, content, reports) = MakeView(ui, ScrollMovementType.Clamped);
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);   // at the top

        ui.Drag(Centre, Centre + new Vector2(0, 100));
        ui.Host.StepSeconds(2f);
        // The pointer moved exactly 100, so anything beyond that was added by inertia.
        Assert.True(content.AnchoredPosition.Y > 100f);
        Assert.NotEmpty(reports);

        // Four frames of 70 units each make a fast drag of 280. Together with the offset from the
        // first drag it still falls short of 600, so inertia has to carry the content to the end,
        // where clamping holds it.
        ui.Drag(Centre + new Vector2(0, -140), Centre + new Vector2(0, 140), steps: 4);   // far past the bottom end
        ui.Host.StepSeconds(2f);
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);
        Assert.Equal(0f, reports[^1].Y, 3);

        // Going back takes 600 units and the two drags supply 280. The seconds stepped after each
        // let inertia cover the rest.
        ui.Drag(Centre, Centre + new Vector2(0, -140));
        ui.Host.StepSeconds(3f);
        ui.Drag(Centre, Centre + new Vector2(0, -140));
        ui.Host.StepSeconds(3f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void An_elastic_view_lets_the_content_overshoot_while_dragged_and_springs_back()
    {
        using var ui = new UiFixture();
        var (_, content, _) = MakeView(ui, ScrollMovementType.Elastic);
        ui.Drag(Centre, Centre + new Vector2(0, -120), release: false);   // pulling down past the top
        float pulled = content.AnchoredPosition.Y;
        // The offset must be negative, so the content did pass its end, yet smaller than the 120
        // units the pointer moved, so the pull was damped.
        Assert.True(pulled < 0f && pulled > -120f, $"rubber band at {pulled}");

        ui.Host.Host.Input.Release();
        ui.Host.StepSeconds(1.5f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Released_content_keeps_moving_and_slows_down()
    {
        using var ui = new UiFixture();
        var (scroll, content, _) = MakeView(ui, ScrollMovementType.Clamped);
        ui.Drag(Centre, Centre + new Vector2(0, 100), steps: 4);
        // Drag steps one frame after the release, so this offset already includes that frame. The
        // later comparison therefore proves movement with no pointer held.
        float released = content.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 0f);
        ui.Host.Step(10);
        Assert.True(content.AnchoredPosition.Y > released);
        ui.Host.StepSeconds(4f);
        // The comparison is exact: the velocity has to end at zero, not merely become small.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Setting_the_normalized_position_moves_the_content_and_a_linked_bar()
    {
        using var ui = new UiFixture();
        var (scroll, content, _) = MakeView(ui, ScrollMovementType.Clamped);
        var bar = UiBuilder.CreateScrollbar("Bar", ui.Root, new Vector2(20, 300), Color.Gray, Color.White);
        bar.Direction = ScrollbarDirection.BottomToTop;
        // MakeView has already run the view for two frames without a bar, which is why it is
        // switched off and on after this assignment.
        scroll.VerticalScrollbar = bar;
        scroll.Enabled = false;
        scroll.Enabled = true;   // links the bar

        // 1 is the top and 0 the bottom, so 0.5 is half of the 600 unit range: an offset of 300.
        // The bar's size is the visible share, 300 / 900.
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        ui.Host.Step();
        Assert.Equal(300f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0.5f, bar.Value, 3);
        Assert.Equal(1f / 3f, bar.Size, 3);

        bar.Value = 0f;   // the bar drives the view too
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
    }
}
