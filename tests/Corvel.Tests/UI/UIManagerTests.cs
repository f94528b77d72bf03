/*
 * Exercises the form manager through UIRig, whose probe rows differ in flags such as show mode,
 * freeze mode and lock. A form's first open needs a frame to finish, while one taken from the pool
 * opens within the call, which is why some tests step and others do not. The tests follow a form
 * from request through open, covered, closed and pooled to destroyed. They read the outcome from
 * the probe's hook log, the group's order counter, the pool and the count of close sounds.
 */
using Corvel.Core;
using Corvel.Scenes;
using Corvel.Tests.Harness;
using Corvel.UI;

namespace Corvel.Tests.UI;

public sealed class UIManagerTests
{
    [Fact]
    public void A_new_form_inits_then_calls_back_then_opens_and_a_reopened_one_keeps_its_state()
    {
        using var rig = new UIRig();
        rig.UI.OpenUIForm(10, "X", f => ProbeForm.Log.Add("onOpen"));
        // The id counts as existing from the request on, before any hook has run.
        Assert.True(rig.UI.IsExists(10));
        Assert.Empty(ProbeForm.Log);
        rig.Step();
        Assert.Equal(["init:X", "onOpen", "open:X"], ProbeForm.Log);
        var form = (ProbeForm)rig.UI.OpenForms.Single();
        Assert.Equal(EntryScene.Groups.First(g => g.Id == 1).Name, form.Transform.Parent!.SceneObject.Name);
        Assert.True(form.CurrCanvas.OverrideSorting);

        ProbeForm.Log.Clear();
        form.Close();
        Assert.Equal(["close"], ProbeForm.Log);
        Assert.False(form.SceneObject.ActiveSelf);
        Assert.False(rig.UI.IsExists(10));

        ProbeForm.Log.Clear();
        rig.UI.OpenUIForm(10, "Y", f => ProbeForm.Log.Add("onOpen"));
        // From the pool everything happens within the call.
        Assert.Equal(["open:Y", "onOpen"], ProbeForm.Log);
        Assert.Same(form, rig.UI.OpenForms.Single());
        Assert.True(form.SceneObject.ActiveSelf);
        Assert.Equal("Y", form.UserData);
        // The count survives because the same instance came back; a new one would start from 1.
        Assert.Equal(2, form.Opens);

        rig.UI.CloseUIForm(10);
        Assert.Equal(2, rig.CloseSounds);
    }

    /// <summary>
    /// Form 10 does not allow several instances, so the second request is dropped along with its
    /// callback. Form 12 does, and its two instances plus form 10 make three.
    /// </summary>
    [Fact]
    public void An_open_form_opens_again_only_when_it_allows_several()
    {
        using var rig = new UIRig();
        rig.Open(10);
        var called = false;
        rig.UI.OpenUIForm(10, null, _ => called = true);
        rig.Step();
        Assert.False(called);
        Assert.Single(rig.UI.OpenForms);

        rig.UI.OpenUIForm(12);
        rig.UI.OpenUIForm(12);
        rig.Step();
        Assert.Equal(3, rig.UI.OpenForms.Count);
    }

    /// <summary>
    /// Group 1 starts at 100, so the forms get 110 and 120. Closing the upper one takes the counter
    /// back to 110; closing the lower one leaves it at 120, since lowering it would let the next
    /// form share the order of the one still open. In both cases the closed canvas ends with the
    /// counter's value, not the order it had while open.
    /// </summary>
    [Theory]
    [InlineData(true, 110, 110)]
    [InlineData(false, 120, 120)]
    public void Forms_of_a_group_stack_by_ten_and_only_the_topmost_gives_its_step_back(bool closeSecond, int counter, int closedOrder)
    {
        using var rig = new UIRig();
        var first = rig.Open(10);
        var second = rig.Open(11);
        Assert.Equal(110, first.CurrCanvas.SortingOrder);
        Assert.Equal(120, second.CurrCanvas.SortingOrder);

        var closed = closeSecond ? second : first;
        closed.Close();
        Assert.Equal((ushort)counter, rig.Counter(1));
        Assert.Equal(closedOrder, closed.CurrCanvas.SortingOrder);
    }

    /// <summary>
    /// Row 15 switches layering off: its canvas stays at 77 through a close and a reopen, and the
    /// group counter stays at its base of 100.
    /// </summary>
    [Fact]
    public void A_form_outside_the_layer_keeps_its_template_order()
    {
        using var rig = new UIRig();
        var form = rig.Open(15);
        form.Close();
        rig.UI.OpenUIForm(15);
        Assert.Equal(UIRig.TemplateOrder, form.CurrCanvas.SortingOrder);
        Assert.Equal((ushort)100, rig.Counter(1));
    }

    /// <summary>
    /// The added canvas takes part in the layering like one from a template: 100 + 10 = 110.
    /// </summary>
    [Fact]
    public void A_form_template_without_a_canvas_gets_one_that_overrides_sorting()
    {
        using var rig = new UIRig();
        var form = rig.Open(20);
        Assert.Same(form.GetComponent<Canvas>(), form.CurrCanvas);
        Assert.True(form.CurrCanvas.OverrideSorting);
        Assert.Equal(110, form.CurrCanvas.SortingOrder);
    }

    /// <summary>
    /// The second close must do nothing. Otherwise the counter would fall to 90, below the base,
    /// and the pool would hold the same form twice.
    /// </summary>
    [Fact]
    public void Closing_a_form_twice_pools_it_once()
    {
        using var rig = new UIRig();
        var form = rig.Open(10);
        form.Close();
        form.Close();
        Assert.Equal(1, rig.UI.Pool.Count);
        Assert.Equal((ushort)100, rig.Counter(1));
        Assert.Equal(1, rig.CloseSounds);
    }

    [Fact]
    public void A_form_destroyed_while_open_no_longer_counts_as_open_and_uncovers_the_one_below()
    {
        using var rig = new UIRig();
        var lower = rig.Open(14);
        var upper = rig.Open(13);
        Assert.False(lower.SceneObject.ActiveSelf);
        // Destroys the object without going through Close, so the manager has to notice it by
        // itself; the step lets the destruction take effect.
        SceneObject.Destroy(upper.SceneObject);
        rig.Step();
        Assert.False(rig.UI.IsExists(13));
        Assert.True(lower.SceneObject.ActiveSelf);
        // The destroyed form must not have reached the pool, so opening the id again makes a new
        // instance.
        Assert.NotSame(upper, rig.Open(13));
    }

    /// <summary>
    /// The forms are opened and closed in array order, so index 0 is the oldest. In the second case
    /// that is form 16, which is locked, so the next oldest goes instead.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 11, 17 }, 0)]
    [InlineData(new[] { 16, 11, 17 }, 1)]
    public void Opening_a_new_form_over_a_full_pool_destroys_the_oldest_unlocked_one(int[] pooled, int destroyedIndex)
    {
        using var rig = new UIRig();
        rig.UI.UIPoolMaxCount = 2;
        var forms = pooled.Select(id => rig.Open(id)).ToList();
        foreach (var form in forms) form.Close();
        // Closing does not enforce the limit of 2; the pool is trimmed when a new form is opened.
        Assert.Equal(3, rig.UI.Pool.Count);

        rig.Open(18);
        Assert.Equal(2, rig.UI.Pool.Count);
        // The pool drops its entry at once, but IsAlive is checked after a frame, when the
        // destruction has been carried out.
        rig.Step();
        for (var i = 0; i < forms.Count; i++)
            Assert.Equal(i != destroyedIndex, forms[i].IsAlive);
    }

    /// <summary>
    /// The covered form's own freeze mode decides how it is hidden. Form 13 (mode 0) keeps its
    /// object active but loses its canvas and UI layer; form 14 (mode 1) has its object
    /// deactivated. Closing the covering form undoes either.
    /// </summary>
    [Fact]
    public void A_reverse_change_form_hides_the_one_below_by_its_freeze_mode_until_it_closes()
    {
        using var rig = new UIRig();
        var byCanvas = rig.Open(13);
        var byObject = rig.Open(14);
        Assert.False(byCanvas.IsActive);
        Assert.False(byCanvas.CurrCanvas.Enabled);
        Assert.Equal(0, byCanvas.SceneObject.Layer);
        Assert.True(byCanvas.SceneObject.ActiveSelf);

        byObject.Close();
        Assert.True(byCanvas.IsActive);
        Assert.True(byCanvas.CurrCanvas.Enabled);
        Assert.Equal(Layers.UI, byCanvas.SceneObject.Layer);

        byCanvas.Close();
        var lower = rig.Open(14);
        Assert.Same(byObject, lower);
        // Form 13 comes from the pool here, so covering and uncovering can be checked without a
        // step.
        rig.UI.OpenUIForm(13);
        Assert.False(lower.SceneObject.ActiveSelf);
        rig.UI.CloseUIForm(13);
        Assert.True(lower.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// With a lifetime of 5 s and a sweep every second, the form is still there after 3 s and gone
    /// after 7 s. The locked one outlasts the same time and is handed out again.
    /// </summary>
    [Fact]
    public void Closed_forms_expire_unless_locked()
    {
        using var rig = new UIRig();
        rig.UI.UIExpire = 5f;
        rig.UI.ClearInterval = 1f;
        var unlocked = rig.Open(10);
        var locked = rig.Open(16);
        unlocked.Close();
        locked.Close();

        rig.StepSeconds(3f);
        Assert.True(unlocked.IsAlive);
        rig.StepSeconds(4f);
        Assert.False(unlocked.IsAlive);
        Assert.Contains("destroy", ProbeForm.Log);
        Assert.True(locked.IsAlive);
        Assert.Equal(1, rig.UI.Pool.Count);
        Assert.Same(locked, rig.Open(16));
    }

    [Fact]
    public void Unknown_ids_and_missing_templates_are_reported_and_open_nothing()
    {
        using var rig = new UIRig();
        rig.UI.OpenUIForm(999);
        rig.UI.OpenUIForm(19);
        rig.Step();
        Assert.Empty(rig.UI.OpenForms);
        // Polled, as the message may reach the captured output a little later than the step that
        // caused it.
        Assert.True(GameHarness.WaitFor(() => rig.Start.Count("999对应的UI窗口不存在") == 1));
        Assert.True(GameHarness.WaitFor(() => rig.Start.Count("资源加载失败! assetFullName==Assets/Download/UI/UIPrefab/NoSuchTemplate.prefab") == 1));
        // The load never answers, so the form stays loading and later requests are refused.
        Assert.True(rig.UI.IsLoading(19));
        // The count of failure messages stays at 1, which shows that the repeated request started
        // no second load.
        rig.UI.OpenUIForm(19);
        Assert.Equal(1, rig.Start.Count("资源加载失败! assetFullName==Assets/Download/UI/UIPrefab/NoSuchTemplate.prefab"));
    }

    /// <summary>
    /// The arguments are standard and actual size. 1080 by 2340 has an aspect of about 0.4615,
    /// below 0.5625, giving about 0.101. The last row gives about 1.215, so the result is not
    /// limited to 1.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1080, 1920, 0f)]
    [InlineData(720, 1280, 768, 1024, 0f)]
    [InlineData(720, 1280, 1080, 2340, 0.5625f - 1080f / 2340f)]
    [InlineData(1280, 720, 720, 1280, 1280f / 720f - 0.5625f)]
    public void The_scaler_match_is_zero_on_wider_screens_and_the_aspect_difference_on_narrower(int sw, int sh, int w, int h, float expected) =>
        Assert.Equal(expected, UIManager.MatchFor(sw / (float)sh, w / (float)h), 5);

    /// <summary>
    /// No form is open yet, so each counter must equal its group's base order.
    /// </summary>
    [Fact]
    public void The_root_scaler_gets_its_match_and_the_groups_their_base_orders_at_start()
    {
        using var rig = new UIRig();
        var entry = GameEntry.Instance;
        Assert.Equal(UIManager.MatchFor(720f / 1280f, Screen.Width / (float)Screen.Height), entry.UIRootCanvasScaler!.MatchWidthOrHeight, 5);
        foreach (var group in EntryScene.Groups)
        {
            Assert.Equal(group.BaseOrder, rig.Counter(group.Id));
            Assert.Same(rig.UI.GetUIGroup(group.Id), entry.UIGroups.Single(g => g.Id == group.Id));
        }
        Assert.Null(rig.UI.GetUIGroup(42));
    }
}
