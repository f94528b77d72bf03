/*
 * Checks which graphics lie under a screen point, in which order, and what hides them. UiFixture
 * supplies a root canvas and the helpers HitNames and Hits, and most boxes are centred on the same
 * point so that they overlap. The last two tests build a UiDrawList instead, which follows the
 * same canvases but runs back to front.
 */
using System.Numerics;

namespace Platform.Tests.UI;

public class RaycastTests
{
    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void Hits_come_topmost_first_by_canvas_order_then_hierarchy()
    {
        using var ui = new UiFixture();
        ui.Box("Back", Centre, new Vector2(300, 300));
        var panel = ui.Box("Panel", Centre, new Vector2(200, 200));
        // Anchors the child to the middle of the panel, so that it also lies under Centre.
        ui.Box("PanelChild", Vector2.Zero, new Vector2(50, 50), panel.Transform).RectTransform.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50, 50));

        // A form canvas nested under the root with its own order draws above the root's graphics...
        var form = UiBuilder.CreateRect("Form", ui.Root);
        form.Stretch();
        var formCanvas = form.SceneObject.AddComponent<Canvas>();
        formCanvas.OverrideSorting = true;
        formCanvas.SortingOrder = 110;
        ui.Box("FormBox", Centre, new Vector2(100, 100), form.Transform);
        // ...and a second root canvas at a lower order draws below both.
        var low = UiBuilder.CreateCanvas("Low", -5, new Vector2(540, 960));
        ui.Box("LowBox", Centre, new Vector2(500, 500), low.Transform);

        Assert.Equal(new[] { "FormBox", "PanelChild", "Panel", "Back", "LowBox" }, ui.HitNames(Centre));
        // At X 350 the pointer has left FormBox, which ends at 320, and PanelChild, which ends at
        // 295. The stretched form itself gives no hit, as it has a canvas but no graphic.
        Assert.Equal(new[] { "Panel", "Back", "LowBox" }, ui.HitNames(Centre + new Vector2(80, 0)));
        // X 470 is past Back's edge at 420 and within LowBox, which ends at 520.
        Assert.Equal(new[] { "LowBox" }, ui.HitNames(Centre + new Vector2(200, 0)));
        Assert.Empty(ui.HitNames(new Vector2(5, 5)));

        var top = ui.Hits(Centre)[0];
        Assert.Equal(110, top.SortingOrder);

        // Raising a nested canvas below the root's order puts it under the root's graphics.
        formCanvas.SortingOrder = -1;
        // FormBox stays ahead of LowBox because -1 is still above -5.
        Assert.Equal(new[] { "PanelChild", "Panel", "Back", "FormBox", "LowBox" }, ui.HitNames(Centre));
    }

    /// <summary>
    /// Each action gets the form's object, its canvas and the image inside it, and uses the one
    /// that it hides. Layer 0 stands for any layer other than the UI one.
    /// </summary>
    public static TheoryData<string, Action<SceneObject, Canvas, Image>> HiddenWays => new()
    {
        { "object inactive", (form, _, _) => form.SetActive(false) },
        { "canvas disabled", (_, canvas, _) => canvas.Enabled = false },
        { "canvas off the UI layer", (form, _, _) => form.Layer = 0 },
        { "graphic disabled", (_, _, image) => image.Enabled = false },
        { "graphic ignores ray casts", (_, _, image) => image.RaycastTarget = false },
        { "object destroyed", (form, _, _) => SceneObject.DestroyImmediate(form) },
    };

    [Theory]
    [MemberData(nameof(HiddenWays))]
    public void Hidden_elements_are_not_hit(string way, Action<SceneObject, Canvas, Image> hide)
    {
        using var ui = new UiFixture();
        var form = UiBuilder.CreateRect("Form", ui.Root);
        form.Stretch();
        var canvas = form.SceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        var image = ui.Box("Button", Centre, new Vector2(100, 100), form.Transform);
        // Proves that the image can be hit first; otherwise the check after hiding could pass for
        // the wrong reason.
        Assert.True(ui.Events.IsPointerOverGameObject(Centre));

        // No frame runs before the next check, so each way of hiding must work at once.
        hide(form.SceneObject, canvas, image);
        Assert.False(ui.Events.IsPointerOverGameObject(Centre), way);
    }

    [Fact]
    public void A_mask_clips_ray_casts_to_its_rectangle()
    {
        using var ui = new UiFixture();
        var viewport = ui.Box("Viewport", Centre, new Vector2(200, 100));
        // Keeps the viewport itself out of the hits, so the lists show the item alone. Its mask
        // must clip all the same.
        viewport.RaycastTarget = false;
        viewport.SceneObject.AddComponent<RectMask>();
        var item = ui.Box("Item", Vector2.Zero, new Vector2(400, 40), viewport.Transform);
        item.RectTransform.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 40));

        // The item spans X 70 to 470 but the viewport 170 to 370, so 360 is a hit and 420 is not.
        Assert.Equal(new[] { "Item" }, ui.HitNames(Centre + new Vector2(90, 0)));
        Assert.Empty(ui.HitNames(Centre + new Vector2(150, 0)));   // on the item, outside the viewport
    }

    [Fact]
    public void Texts_do_not_take_ray_casts_unless_asked()
    {
        using var ui = new UiFixture();
        var text = UiBuilder.CreateText("Label", ui.Root, "12 499", 40, System.Drawing.Color.White, new Vector2(200, 60));
        // A text has to let the pointer through by default, or labels would block what lies behind
        // them.
        Assert.False(ui.Events.IsPointerOverGameObject(Centre));
        text.RaycastTarget = true;
        Assert.True(ui.Events.IsPointerOverGameObject(Centre));
    }

    [Fact]
    public void The_draw_list_is_ordered_back_to_front_and_lists_only_UI_layer_canvases()
    {
        using var ui = new UiFixture();
        ui.Box("A", Centre, new Vector2(10, 10));
        ui.Box("B", Centre, new Vector2(10, 10));
        var hidden = UiBuilder.CreateCanvas("Hidden", 50, new Vector2(540, 960));
        ui.Box("C", Centre, new Vector2(10, 10), hidden.Transform);
        // Moves just the canvas object off the UI layer. That must drop its child C as well,
        // although order 50 would otherwise put it last in the list.
        hidden.SceneObject.Layer = 0;

        var list = new UiDrawList();
        list.Build(ui.Host.Engine);
        // A and B overlap on one canvas, so the order in which they were added decides: B is drawn
        // later, on top.
        Assert.Equal(new[] { "A", "B" }, Enumerable.Range(0, list.Count).Select(i => list[i].Graphic.Name));
    }

    [Fact]
    public void An_enabled_canvas_off_the_UI_layer_is_reported_once_and_a_hidden_form_not_at_all()
    {
        using var ui = new UiFixture();
        var warnings = new List<string>();
        LogCallback capture = (message, _, type) => { if (type == LogType.Warning) warnings.Add(message); };
        // The event is static and outlives this test, so the handler is kept in a variable and
        // removed in the finally block. Left in place, it would go on collecting messages from
        // other tests.
        ConsoleLog.MessageLogged += capture;
        try
        {
            var hidden = UiBuilder.CreateCanvas("HiddenForm", 0, new Vector2(540, 960));
            hidden.Enabled = false;               // hidden the way a form manager hides: canvas off, layer 0
            hidden.SceneObject.Layer = 0;
            // This canvas stays enabled while its object is not on the UI layer, the combination
            // that deserves a warning. The hidden form above is disabled as well, which marks it
            // as hidden on purpose.
            var forgotten = new SceneObject("Forgotten", ui.Root).AddComponent<Canvas>();
            forgotten.OverrideSorting = true;
            var list = new UiDrawList();
            list.Build(ui.Host.Engine);
            // The second build finds the same canvas again and must not repeat the warning.
            list.Build(ui.Host.Engine);
            // A single entry covers both claims: one report over two builds, and none for
            // HiddenForm.
            Assert.Single(warnings);
            Assert.Contains("'Forgotten'", warnings[0]);
        }
        finally
        {
            ConsoleLog.MessageLogged -= capture;
        }
    }
}
