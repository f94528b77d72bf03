/*
 * Checks the basic forms of the UI: the loading form, the start screen, the message box, the
 * message tips and the hooks of sub views. Progress reaches the first two as events, so Dispatch
 * sends a key with a BaseParams payload and the test reads the texts and bars afterwards. Forms
 * are opened through a UIRig, whereas the start screen is already there and StartScreen looks it
 * up in its UI group. Changes that need a frame, such as destruction or an animator state, are
 * checked after a Step.
 */
using Corvel.Ads;
using Corvel.Core;
using Corvel.DataTable;
using Corvel.Scenes;
using Corvel.Tests.Harness;
using Corvel.Tests.Procedure;
using Corvel.UI;

namespace Corvel.Tests.UI;

public sealed class FrameworkFormTests
{
    private static void Dispatch(ushort key, BaseParams? payload = null) => GameEntry.Event.CommonEvent.Dispatch(key, payload);

    /// <summary>
    /// Single throws unless exactly one group has id 3, so a changed group setup fails here and not
    /// later in a test.
    /// </summary>
    private static UICheckVersionForm StartScreen() =>
        GameEntry.Instance.UIGroups.Single(g => g.Id == 3).Group!.GetComponentInChildren<UICheckVersionForm>()!;

    [Theory]
    [InlineData(1.02f, "正在进入场景, 加载进度 100%", 1f)]
    [InlineData(0.5f, "正在进入场景, 加载进度 50%", 0.5f)]
    [InlineData(0f, "正在进入场景, 加载进度 0%", 0f)]
    public void The_loading_form_shows_the_scene_progress_also_when_reopened(float fraction, string tip, float bar)
    {
        using var rig = new UIRig(SystemLanguage.Chinese);
        var form = rig.Open<UI_LoadingForm>(1);
        // Reopening gives back the same instance, so the form must listen again after having been
        // closed.
        form.Close();
        Assert.Same(form, rig.Open<UI_LoadingForm>(1));

        // Kind 0 in IntParam1 sets both tip and bar. The value is a fraction, and 1.02 must be
        // capped at 100% in the tip.
        Dispatch(UI_LoadingForm.LoadingSceneUpdate, new BaseParams { IntParam1 = 0, FloatParam1 = fraction });
        Assert.Equal(tip, form.txtTip!.Content);
        // The bar itself keeps its size within 0..1.
        Assert.Equal(bar, form.m_Scrollbar!.Size, 5);

        // Kind 1 moves the bar alone: it goes to 0.25 while the tip keeps its earlier text.
        Dispatch(UI_LoadingForm.LoadingSceneUpdate, new BaseParams { IntParam1 = 1, FloatParam1 = 0.25f });
        Assert.Equal(tip, form.txtTip.Content);
        Assert.Equal(0.25f, form.m_Scrollbar.Size, 5);
    }

    [Fact]
    public void The_start_screen_shows_download_and_preload_progress_and_goes_at_the_end()
    {
        using var rig = new UIRig(SystemLanguage.Chinese);
        var form = StartScreen();
        // The real preload has run: its tip and bar are up, the size is hidden.
        Assert.Equal("正在加载资源100%", form.txtTip!.Content);
        Assert.True(form.scrollbar!.SceneObject.ActiveSelf);
        Assert.False(form.txtSize!.SceneObject.ActiveSelf);
        Assert.StartsWith("资源版本号 ", form.txtVersion!.Content);

        Dispatch(UICheckVersionForm.DownloadBegin);
        Assert.True(form.txtSize.SceneObject.ActiveSelf);
        Assert.StartsWith("最新版本 ", form.txtVersion.Content);
        // The counts drive the tip and the bar, 3 / 10 = 0.3, and the byte sizes the size text:
        // 5242880 / 1048576 = 5.00 and 20971520 / 1048576 = 20.00.
        Dispatch(UICheckVersionForm.DownloadProgress, new BaseParams { IntParam1 = 3, IntParam2 = 10, ULongParam1 = 5_242_880, ULongParam2 = 20_971_520 });
        Assert.Equal("正在下载3/10", form.txtTip.Content);
        Assert.Equal("5.00M/20.00M", form.txtSize.Content);
        Assert.Equal(0.3f, form.scrollbar.Size, 5);
        // An empty payload has a total of 0; the bar must show 0 and not the result of 0 / 0.
        Dispatch(UICheckVersionForm.DownloadProgress, new BaseParams());
        Assert.Equal(0f, form.scrollbar.Size);

        // Unlike the loading form, this event carries a percentage: 42.6 is rounded to 43 in the
        // tip, while the bar gets the unrounded 0.426.
        Dispatch(UICheckVersionForm.PreloadProgress, new BaseParams { FloatParam1 = 42.6f });
        Assert.Equal("正在加载资源43%", form.txtTip.Content);
        Assert.Equal(0.426f, form.scrollbar.Size, 5);

        // The screen is gone after the next frame and must have taken its handler off the shared
        // event, or later progress would reach a destroyed form.
        Dispatch(UICheckVersionForm.CheckVersionEnd);
        rig.Step();
        Assert.False(form.IsAlive);
        Assert.Equal(0, GameEntry.Event.CommonEvent.HandlerCount(UICheckVersionForm.PreloadProgress));
    }

    [Fact]
    public void The_start_screen_shows_a_table_error_and_speaks_the_players_language()
    {
        using var start = new GameHarness();
        var form = StartScreen();
        Assert.False(form.errorPanel!.ActiveSelf);
        start.Step();
        Assert.StartsWith("Loading resources ", form.txtTip!.Content);

        // The failure is reported while the screen is already up, so the panel has to appear
        // during the running game and name the table.
        GameEntry.DataTable.ReportFailure("Sys_Code", "its file is not a zlib stream");
        start.Step();
        Assert.True(form.errorPanel.ActiveSelf);
        Assert.Contains("Sys_Code", form.txtError!.Content, StringComparison.Ordinal);
        Assert.StartsWith("The game data could not be loaded", form.txtError.Content, StringComparison.Ordinal);
    }

    /// <summary>
    /// Affirm shows OK alone, Noraml shows both buttons. The last flag picks the button to press,
    /// so Affirm is paired with OK.
    /// </summary>
    [Theory]
    [InlineData(DialogFormType.Affirm, false, true)]
    [InlineData(DialogFormType.Noraml, true, true)]
    [InlineData(DialogFormType.Noraml, true, false)]
    public void The_message_box_shows_its_buttons_by_type_and_a_click_calls_back_then_closes(DialogFormType type, bool cancelShown, bool clickOk)
    {
        using var rig = new UIRig();
        var form = rig.Open<UIMessageForm>(1002);
        var calls = new List<string>();
        form.SetUI("Message", "Title", type, () => calls.Add("ok"), () => calls.Add("cancel"));
        Assert.Equal("Message", form.lblMessage!.Content);
        Assert.Equal("Title", form.lblTitle!.Content);
        Assert.True(form.btnOK!.SceneObject.ActiveSelf);
        Assert.Equal(cancelShown, form.btnCancel!.SceneObject.ActiveSelf);

        (clickOk ? form.btnOK : form.btnCancel).Press();
        // Exactly one entry: the other callback must stay silent, and the pressed one must not run
        // twice.
        Assert.Equal([clickOk ? "ok" : "cancel"], calls);
        Assert.False(rig.UI.IsExists(1002));
        Assert.Equal(1, rig.CloseSounds);
    }

    [Fact]
    public void Message_tips_stack_and_each_closes_itself_after_its_time()
    {
        using var rig = new UIRig();
        rig.UI.ShowMsgTip("first");
        rig.Step();
        rig.StepSeconds(0.6f);
        // The ad manager's tip comes through the same form, in the player's language.
        ADManage.Instance.ShowMsgTip!("AdTip.Rewarded");
        rig.Step();
        var tips = rig.UI.OpenForms.OfType<UIMessageTipForm>().ToList();
        // The ad manager passes a key, so the second tip must hold the looked-up text. The
        // following check rules out that both sides are merely empty.
        Assert.Equal(["first", GameEntry.Localization.GetString("AdTip.Rewarded")], tips.Select(t => t.lblMessage!.Content));
        Assert.NotEqual("", tips[1].lblMessage!.Content);
        var animator = tips[0].Animator!;
        Assert.True(animator.GetBool(UIMessageTipForm.ShowParameter));
        Assert.Equal("Show", animator.GetCurrentAnimatorStateInfo().Name);
        // The tips animate independently: the first has reached Show while the second is still
        // entering.
        Assert.Equal(UIMessageTipForm.EnterState, tips[1].Animator!.GetCurrentAnimatorStateInfo().Name);

        // The first tip is now about 1.3 s old and gone, the second about 0.7 s old and still
        // open. Another 0.6 s brings the second to the same age.
        rig.StepSeconds(0.7f);
        Assert.Equal([tips[1]], rig.UI.OpenForms.OfType<UIMessageTipForm>());
        // Read through the reference kept from before the close: closing must switch the parameter
        // back off.
        Assert.False(animator.GetBool(UIMessageTipForm.ShowParameter));
        rig.StepSeconds(0.6f);
        Assert.Empty(rig.UI.OpenForms);
    }

    [Fact]
    public void Sub_views_turn_wake_start_and_destruction_into_hooks()
    {
        using var rig = new UIRig();
        var obj = new SceneObject("View");
        var view = obj.AddComponent<ProbeView>();
        // Waking happens inside AddComponent, before a frame has run; the start hook needs the
        // first Step.
        Assert.Equal(["awake"], view.Calls);
        rig.Step();
        SceneObject.Destroy(obj);
        rig.Step();
        // The list is a plain field and can be read after the object is destroyed. Comparing it
        // whole also shows that no hook ran twice.
        Assert.Equal(["awake", "start", "destroy"], view.Calls);
    }

    /// <summary>
    /// Notes each hook by name as it runs, so the test can check both their order and their number.
    /// </summary>
    private sealed class ProbeView : UISubViewBase
    {
        public readonly List<string> Calls = new();

        protected override void OnAwake() => Calls.Add("awake");

        protected override void OnStart() => Calls.Add("start");

        protected override void BeforeOnDestroy() => Calls.Add("destroy");
    }
}
