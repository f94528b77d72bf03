/*
 * Checks what the game form displays against the state behind it: the unlock badge, victory
 * reward, level row, progress bar, flying crystals, collect markers and sound switch. Each test
 * composes the scene in a rig, sets the state or calls the form directly, and reads the resulting
 * texts and active flags. Delayed views and flying icons need stepped frames before they can be
 * checked. A second class covers the timing of failure and reset within a run.
 */
using System.Globalization;
using System.Numerics;
using Corvel.Play;
using Corvel.Screens;
using Corvel.Tests.Play.Run;

namespace Corvel.Tests.Screens;

/// <summary>What the form shows, on the game scene composed headless without the framework.</summary>
public sealed class HudNumbersTests
{
    /// <summary>
    /// The cases fit one skin for each full 5,000 crystals: 12,499 gives 2 and 4,999 gives 0, which
    /// hides the badge. 55,000 would give 11, so the text stops at 9 and the extra sign shows.
    /// </summary>
    [Theory]
    [InlineData(12_499, true, "2", false)]
    [InlineData(55_000, true, "9", true)]
    [InlineData(4_999, false, "0", false)]
    [InlineData(5_000, true, "1", false)]
    public void The_unlock_badge_counts_affordable_skins_up_to_nine(int crystals, bool shown, string count, bool more)
    {
        using var rig = new RunRig();
        var view = Form(rig).PrepareStage!;
        UserInfo.Instance.CrystalCount = crystals;

        view.RefreshUnlockBadge();

        Assert.Equal(shown, view.imgCanUnlock!.ActiveSelf);
        Assert.Equal(count, view.txtCount!.Content);
        Assert.Equal(more, view.txtAdd!.ActiveSelf);
    }

    /// <summary>
    /// The reward is the run's crystals times a factor: 20 for a perfect finish, otherwise the
    /// multiplier less one but at least 1. So 7 crystals at multiplier 6 give 7 x 5 = 35, and a
    /// perfect finish gives 7 x 20 = 140. With no crystals the reward is 0, yet the factor is still
    /// shown.
    /// </summary>
    [Theory]
    [InlineData(1, false, 7, 7, "X 1")]
    [InlineData(2, false, 7, 7, "X 1")]
    [InlineData(6, false, 7, 35, "X 5")]
    [InlineData(6, true, 7, 140, "X 20")]
    [InlineData(1, true, 0, 0, "X 20")]
    public void The_victory_reward_follows_the_last_step_or_the_perfect_finish(int multiplier, bool perfect, int crystals, int reward, string mul)
    {
        using var rig = new RunRig();
        var form = Form(rig);
        // The run's results must be in place before GameOver, since the victory view takes its
        // numbers from them.
        rig.Logic.MulCrystal = multiplier;
        rig.Logic.IsPerfect = perfect;
        rig.Logic.CurrCrystalCount = crystals;

        form.GameOver(true);
        // The view comes up only after its delay, so the wait goes slightly past it.
        rig.Host.StepSeconds(GameUICtrl.VictoryViewDelay + 0.05f);

        var view = form.victoryView!;
        Assert.True(view.SceneObject.ActiveSelf);
        Assert.False(form.failedView!.SceneObject.ActiveSelf);
        Assert.Equal(reward, view.m_AddDiaCount);
        Assert.Equal(reward.ToString(CultureInfo.InvariantCulture), view.txtCrystalCount!.Content);
        Assert.Equal(mul, view.txtMul!.Content);
        Assert.Equal(perfect, view.imgPerfect!.ActiveSelf);
    }

    /// <summary>
    /// Levels are shown in chapters of five. The row starts at (level - 1) / 5 * 5 + 1 in whole
    /// numbers: level 10 gives 6, level 11 gives 11. The pairs 5 and 6, 10 and 11 test both sides
    /// of a chapter's edge.
    /// </summary>
    public static TheoryData<int, int[]> Rows => new()
    {
        { 1, [1, 2, 3, 4, 5] },
        { 5, [1, 2, 3, 4, 5] },
        { 6, [6, 7, 8, 9, 10] },
        { 10, [6, 7, 8, 9, 10] },
        { 11, [11, 12, 13, 14, 15] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_level_row_shows_the_chapter_of_the_current_level(int level, int[] expected)
    {
        using var rig = new RunRig(level);
        var items = Form(rig).PrepareStage!.arrItemGameLevelView;

        Assert.Equal(expected, items.Select(i => i.Level));
        foreach (var item in items)
        {
            // Exactly one of the three discs shows for each item: passed, current or still ahead.
            // The box is independent of that and marks each multiple of five.
            Assert.Equal(item.Level < level, item.imgPassColor!.SceneObject.ActiveSelf);
            Assert.Equal(item.Level == level, item.imgCurrColor!.SceneObject.ActiveSelf);
            Assert.Equal(item.Level > level, item.imgGrayColor!.SceneObject.ActiveSelf);
            Assert.Equal(item.Level % 5 == 0, item.imgBoxColor!.SceneObject.ActiveSelf);
            Assert.Equal(item.Level.ToString(CultureInfo.InvariantCulture), item.txtGameLevel!.Content);
        }
    }

    /// <summary>
    /// Only the bar is clamped. At share 2.5 the text still shows two and a half times the track
    /// length, while the bar stops at 1; a negative share shows a negative number and an empty bar.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2.5f, 1f)]
    public void The_distance_shows_as_a_number_and_fills_the_bar_within_its_ends(float share, float fill)
    {
        using var rig = new RunRig();
        var form = Form(rig);
        float total = rig.Scene._GameMapLevel!._TotalLenght;
        // With a zero length the shares would all give the same distance and the cases would prove
        // nothing.
        Assert.True(total > 0f);
        float meters = share * total;

        form.OnUpdateMoveDistance(meters);

        Assert.Equal(meters.ToString("G7", CultureInfo.InvariantCulture), form.txt_MoveDistance!.Content);
        Assert.Equal(fill, form.imgProgressBar!.FillAmount, 4);
        Assert.Equal(fill, form.imgScrollbar!.Value, 4);
    }

    [Fact]
    public void Starting_the_run_switches_to_the_run_view_with_the_level_and_an_empty_bar()
    {
        using var rig = new RunRig(level: 4);
        var form = Form(rig);
        // Fills the bar first, so that the later check shows the start of the run emptied it.
        form.OnUpdateMoveDistance(rig.Scene._GameMapLevel!._TotalLenght);

        rig.Tap();

        Assert.Equal(GameState.InTheGame, rig.Logic._GameState);
        Assert.False(form.PrepareStage!.SceneObject.ActiveSelf);
        Assert.True(form.Progress!.ActiveSelf);
        Assert.Equal("4", form.txtGameLevel!.Content);
        // Back to the start; the runner has since moved a frame or two.
        Assert.InRange(form.imgProgressBar!.FillAmount, 0f, 0.05f);
    }

    [Fact]
    public void A_flying_crystal_calls_back_once_when_it_reaches_the_counter_and_then_goes()
    {
        using var rig = new RunRig();
        var form = Form(rig);
        int landed = 0;
        var start = rig.Player.Transform.Position + new Vector3(0f, 0.3f, 1f);

        form.OnFly(start, () => landed++);
        // The icon is looked up after one frame, and the distance below is what it still has to
        // cover from there.
        rig.Host.Step();
        var icon = form.GetComponentInChildren<DiamondItemView>();
        Assert.NotNull(icon);
        var target = form._EndPosition!.Transform.Position;
        float distance = Vector3.Distance(icon.Transform.Position, target);
        Assert.True(distance > 100f, $"the icon should start where the crystal is seen, {distance} from the counter");

        // 15 units a frame: it cannot land before it has covered the distance less the arrival radius.
        int earliest = (int)((distance - DiamondItemView.ArriveDistance) / icon.Speed) - 1;
        rig.Host.Step(earliest);
        Assert.Equal(0, landed);
        Assert.True(rig.Host.StepUntil(() => landed > 0, 200));
        // Extra frames after the landing would reveal a second callback from an icon that had not
        // gone.
        rig.Host.Step(3);

        Assert.Equal(1, landed);
        Assert.False(icon.IsAlive);
    }

    [Fact]
    public void A_crystal_on_the_track_is_credited_when_its_icon_lands()
    {
        using var rig = new RunRig();
        var crystal = new SceneObject("Crystal").AddComponent<CrystalCtrl>();
        crystal.Transform.Position = rig.Player.Transform.Position + new Vector3(0f, 0.3f, 1f);
        int before = UserInfo.Instance.CrystalCount;

        // Eating only launches the icon. The balance must be unchanged one frame later and rise by
        // one when the icon lands.
        crystal.OnEat(crystal.Transform.Position);
        rig.Host.Step();
        Assert.Equal(before, UserInfo.Instance.CrystalCount);

        Assert.True(rig.Host.StepUntil(() => UserInfo.Instance.CrystalCount == before + 1, 200));
        Assert.Equal(1, rig.Logic.CurrCrystalCount);
    }

    [Fact]
    public void Collect_markers_appear_beside_the_cube_and_are_cleared_by_the_next_reset()
    {
        using var rig = new RunRig();
        var form = Form(rig);
        var cube = rig.Player._ListEatCubes[0].Transform.Position;

        // The same position twice is the hardest case for overlap: only the form's own offset can
        // keep the markers apart.
        form.OnEatCube(cube);
        form.OnEatCube(cube);
        rig.Host.Step();

        var pool = form.m_addCubePool!.Transform;
        Assert.Equal(2, pool.ChildCount);
        var seen = rig.Player._MainCamera.WorldToScreenPoint(cube);
        var marker = pool.GetChild(0).Position;
        Assert.True(marker.X > seen.X, "the marker sits to the right of the cube");
        // Two pickups at once do not draw one marker over the other.
        var first = RectTransform.Of(pool.GetChild(0).SceneObject);
        var second = RectTransform.Of(pool.GetChild(1).SceneObject);
        // The vertical gap must be at least one marker's height, with half a unit allowed for
        // rounding.
        Assert.True(MathF.Abs(second.AnchoredPosition.Y - first.AnchoredPosition.Y) >= first.SizeDelta.Y - 0.5f,
            $"markers at {first.AnchoredPosition} and {second.AnchoredPosition}");

        // No frame is stepped before the count, so the reset itself has to detach the markers at
        // once.
        rig.Scene.ResetGame(false);
        Assert.Equal(0, pool.ChildCount);
    }

    [Fact]
    public void The_sound_switch_flips_the_setting_and_its_face_and_mutes_the_game()
    {
        using var rig = new RunRig();
        var form = Form(rig);
        Assert.True(form.imgHaveSound!.SceneObject.ActiveSelf);
        Assert.False(form.imgNoSound!.SceneObject.ActiveSelf);

        // One click must change the saved setting, the visible icon and the audio manager's answer
        // together; the second click has to bring the sound back.
        form.OnClickSoundSet();

        Assert.False(UserInfo.Instance.IsOnSound);
        Assert.False(form.imgHaveSound.SceneObject.ActiveSelf);
        Assert.True(form.imgNoSound.SceneObject.ActiveSelf);
        Assert.False(Corvel.Audio.AudioManager.IsOnSound());

        form.OnClickSoundSet();
        Assert.True(UserInfo.Instance.IsOnSound);
        Assert.True(Corvel.Audio.AudioManager.IsOnSound());
    }

    private static GameUICtrl Form(RunRig rig) => (GameUICtrl)rig.Scene._GameUICtrl!;
}

/// <summary>
/// Covers what a reset does to things a run has left behind: a failure view still waiting for its
/// delay, and the distance text.
/// </summary>
public sealed class RunMomentTests
{
    [Fact]
    public void The_failure_view_waits_its_delay_and_a_reset_meanwhile_keeps_it_away()
    {
        using var rig = new Corvel.Tests.Play.Run.RunRig();
        var form = (GameUICtrl)rig.Scene._GameUICtrl!;
        rig.Tap();
        rig.EmptyStack();
        rig.Host.Step();
        Assert.False(form.failedView!.SceneObject.ActiveSelf);
        rig.Host.StepSeconds(GameUICtrl.FailureViewDelay + 0.1f);
        Assert.True(form.failedView.SceneObject.ActiveSelf);

        // The second failure is reset before its delay has run. Waiting longer than the full delay
        // then shows that the pending view was dropped and not merely late.
        rig.Scene.ResetGame(false);
        rig.Tap();
        rig.EmptyStack();
        rig.Scene.ResetGame(false);
        rig.Host.StepSeconds(GameUICtrl.FailureViewDelay + 0.1f);
        Assert.False(form.failedView.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_distance_text_starts_again_at_zero_after_a_reset()
    {
        using var rig = new Corvel.Tests.Play.Run.RunRig(extraCubes: 12);
        var form = (GameUICtrl)rig.Scene._GameUICtrl!;
        rig.Tap();
        rig.Host.StepSeconds(1f);
        // Makes sure the text had left zero; otherwise the check after the reset would pass
        // without it.
        Assert.NotEqual("0", form.txt_MoveDistance!.Content);
        rig.Scene.ResetGame(false);
        // Read without stepping a frame, so the reset has to write the zero itself.
        Assert.Equal("0", form.txt_MoveDistance.Content);
    }
}
