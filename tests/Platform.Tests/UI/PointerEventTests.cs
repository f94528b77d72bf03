/*
 * Drives the pointer through the test input and checks which clicks, drags and pressed looks
 * result. Press, Move and Release take effect when the host next steps, so each is followed by a
 * frame before anything is read. MakeButton supplies a button that logs its clicks, and
 * PointerProbe logs raw events where their order matters. Pointer positions are screen pixels,
 * which equal canvas units here.
 */
using System.Numerics;

namespace Platform.Tests.UI;

public class PointerEventTests
{
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// Makes a 200 x 80 button in the screen centre, covering X 170 to 370 and Y 440 to 520. The
    /// returned list gains one entry per click.
    /// </summary>
    private static (Button Button, List<string> Clicks) MakeButton(UiFixture ui, string name = "Button")
    {
        var button = UiBuilder.CreateButton(name, ui.Root, System.Drawing.Color.Orange, Sprite.RoundedRectangle(20), new Vector2(200, 80), "Go");
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add(name));
        ui.Host.Step();
        return (button, clicks);
    }

    [Fact]
    public void A_press_and_release_on_a_button_clicks_it_once_and_shows_the_pressed_look_meanwhile()
    {
        using var ui = new UiFixture();
        var (button, clicks) = MakeButton(ui);
        var image = (Image)button.TargetGraphic!;

        ui.Host.Host.Input.Press(Centre);
        ui.Host.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedTint, image.Tint);
        // The click belongs to the release, so a press alone must leave the list empty.
        Assert.Empty(clicks);

        ui.Host.Host.Input.Release();
        ui.Host.Step();
        Assert.Equal(new[] { "Button" }, clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(button.NormalTint, image.Tint);
    }

    /// <summary>
    /// Each row acts on a fresh button and gives the number of clicks expected. The point (20, 20)
    /// lies outside the button, so the pointer leaves it or arrives from elsewhere. The last row
    /// calls Press directly, which must click without pointer input or a further frame.
    /// </summary>
    public static TheoryData<string, Action<UiFixture, Button>, int> ClickCases => new()
    {
        { "released elsewhere", (ui, _) => { ui.Host.Host.Input.Press(Centre); ui.Host.Step(); ui.Host.Host.Input.Move(new(20, 20)); ui.Host.Host.Input.Release(); ui.Host.Step(); }, 0 },
        { "not interactable", (ui, b) => { b.Interactable = false; ui.Click(Centre); }, 0 },
        { "disabled", (ui, b) => { b.Enabled = false; ui.Click(Centre); }, 0 },
        { "pressed elsewhere, released on it", (ui, _) => { ui.Host.Host.Input.Press(new(20, 20)); ui.Host.Step(); ui.Host.Host.Input.Move(Centre); ui.Host.Host.Input.Release(); ui.Host.Step(); }, 0 },
        { "on its label", (ui, _) => ui.Click(Centre + new Vector2(30, 10)), 1 },
        { "held for many frames", (ui, _) => { ui.Host.Host.Input.Press(Centre); ui.Host.Step(30); ui.Host.Host.Input.Release(); ui.Host.Step(); }, 1 },
        { "from code", (_, b) => b.Press(), 1 },
    };

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void A_button_clicks_only_for_a_press_and_release_over_it(string why, Action<UiFixture, Button> act, int expected)
    {
        using var ui = new UiFixture();
        var (button, clicks) = MakeButton(ui);
        act(ui, button);
        // The text names the case and the actual count, which a plain equality check would not
        // show.
        Assert.True(expected == clicks.Count, $"{why}: {clicks.Count} clicks");
    }

    [Fact]
    public void A_covered_button_does_not_click()
    {
        using var ui = new UiFixture();
        var (_, clicks) = MakeButton(ui);
        // Added after the button, so it lies on top. It covers X 220 to 320 and has no click
        // handler, yet it must stop the click from reaching the button, which is no parent of it.
        ui.Box("Cover", Centre, new Vector2(100, 100));
        ui.Click(Centre);
        Assert.Empty(clicks);
        // X 350 is past the cover's edge at 320 and still within the button, which ends at 370.
        ui.Click(Centre + new Vector2(80, 0));   // the part the cover leaves free
        Assert.Single(clicks);
    }

    [Fact]
    public void Drags_begin_past_the_threshold_and_deliver_every_move_then_end()
    {
        using var ui = new UiFixture();
        var area = ui.Box("Area", Centre, new Vector2(400, 400));
        var probe = area.SceneObject.AddComponent<PointerProbe>();
        ui.Host.Step();

        ui.Host.Host.Input.Press(Centre);
        ui.Host.Step();
        ui.Host.Host.Input.Move(Centre + new Vector2(6, 0));   // under the 10 pixel threshold
        ui.Host.Step();
        Assert.Equal(new[] { "down" }, probe.Events);
        ui.Host.Host.Input.Move(Centre + new Vector2(16, 0));
        ui.Host.Step();
        ui.Host.Host.Input.Move(Centre + new Vector2(30, 4));
        ui.Host.Step();
        ui.Host.Step();   // no movement: no drag event
        ui.Host.Host.Input.Release();
        ui.Host.Step();

        // The pointer is still over the area when released, so a click follows the up event even
        // after a drag, and the end of the drag comes last.
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "click", "end" }, probe.Events);
        // The first delta runs from the press point and so includes the 6 pixels held back below
        // the threshold. The second is (30, 4) - (16, 0) = (14, 4).
        Assert.Equal(new[] { new Vector2(16, 0), new Vector2(14, 4) }, probe.DragDeltas);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_parent_with_a_handler()
    {
        using var ui = new UiFixture();
        var panel = ui.Box("Panel", Centre, new Vector2(300, 300));
        var probe = panel.SceneObject.AddComponent<PointerProbe>();
        var child = ui.Box("Child", Vector2.Zero, new Vector2(50, 50), panel.Transform);
        // Anchors the child to the middle of the panel, so that it is the topmost element under
        // the pointer at Centre.
        child.RectTransform.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50, 50));
        ui.Host.Step();

        ui.Click(Centre);
        // The child has no handler, so the panel's probe receives the events. A click without
        // movement brings no drag events.
        Assert.Equal(new[] { "down", "up", "click" }, probe.Events);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_inside_a_scroll_view_scrolls_and_cancels_the_click()
    {
        using var ui = new UiFixture();
        var view = ui.Box("View", Centre, new Vector2(300, 300));
        view.SceneObject.AddComponent<RectMask>();
        var content = UiBuilder.CreateRect("Content", view.Transform);
        // The content hangs from the view's top edge and is 900 high in a 300 high view, which
        // leaves 600 to scroll.
        content.Set(new(0, 1), new(1, 1), Vector2.Zero, new(0, 900), new(0.5f, 1));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var button = UiBuilder.CreateButton("Item", content.Transform, System.Drawing.Color.Teal, null, new Vector2(200, 80));
        button.GetComponent<RectTransform>()!.Set(new(0.5f, 1), new(0.5f, 1), new(0, -100), new(200, 80));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Host.Step();

        var onButton = button.GetComponent<RectTransform>()!.GetWorldRect().Center;
        // The button has no use for the drag, so it goes up to the scroll view. Dragging upwards
        // raises the content and its Y.
        ui.Drag(onButton, onButton + new Vector2(0, 120));
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        // Asks for more than 100 of the 120 units dragged, so the test does not depend on the
        // exact distance scrolled.
        Assert.True(content.AnchoredPosition.Y > 100, $"content at {content.AnchoredPosition}");
    }

    [Fact]
    public void A_pressed_button_and_its_label_draw_shrunk_about_the_button_centre()
    {
        using var ui = new UiFixture();
        var (button, _) = MakeButton(ui);
        var list = new UiDrawList();
        list.Build(ui.Host.Engine);
        // ToArray copies the rectangles now. Select is lazy and would otherwise read the list
        // after it is built again below.
        var released = Enumerable.Range(0, list.Count).Select(i => list[i].ScreenRect).ToArray();

        ui.Host.Host.Input.Press(Centre);
        ui.Host.Step();
        list.Build(ui.Host.Engine);
        var pressed = Enumerable.Range(0, list.Count).Select(i => list[i].ScreenRect).ToArray();
        // The label must shrink about the button's centre too, not its own, so that both stay in
        // place relative to each other.
        for (int i = 0; i < released.Length; i++)
            LayoutTests.AssertRect(released[i].ScaledAbout(Centre, button.PressScale), pressed[i]);
    }
}
