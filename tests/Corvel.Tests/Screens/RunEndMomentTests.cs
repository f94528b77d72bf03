/*
 * Checks what the player sees between the end of a won run and its victory view, and how the
 * multiplier labels on the finish steps show, hide and keep apart. The tests build a RunRig and
 * either call Win, which forces a victory without steering the runner over the course, or place
 * the runner by hand near the steps. They then step frames and compare the form, the player and
 * the labels with the steps found in the level. The order matters: the lit step, the confetti and
 * the labels are read only after frames have been stepped.
 */
using System.Numerics;
using Corvel.Play;
using Corvel.Screens;
using Corvel.Tests.Play.Run;

namespace Corvel.Tests.Screens;

/// <summary>The moments at the end of a run, before its result view: the lit end step, the confetti, the step labels.</summary>
public sealed class RunEndMomentTests
{
    private static GameUICtrl Form(RunRig rig) => (GameUICtrl)rig.Scene._GameUICtrl!;

    /// <summary>Wins the run on the step <paramref name="stepIndex"/> (from the lowest), or at the end marker.</summary>
    private static void Win(RunRig rig, int stepIndex, bool perfect, int crystals = 0)
    {
        // The run is tapped off before the result is set by hand. From the sprint, both losing the
        // stack and reaching the end marker count as a win, which the assertion at the end
        // confirms before a test goes on.
        rig.Tap();
        var steps = FinishSteps.Of(rig.Scene._GameMapLevel);
        rig.Logic._GameResult = GameResult.Sprint;
        rig.Logic.MulCrystal = steps[stepIndex].Multiplier;
        rig.Logic.CurrCrystalCount = crystals;
        if (perfect) rig.Logic.PassFinishLine(rig.Scene._GameMapLevel!.Transform.FindDeep(GameTags.GameOverMarker)!.SceneObject);
        else rig.EmptyStack();
        Assert.Equal(GameResult.Victory, rig.Logic._GameResult);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_won_run_lights_its_end_step_and_the_victory_view_waits_for_the_confetti(bool perfect)
    {
        using var rig = new RunRig(level: 1);
        var form = Form(rig);
        Win(rig, stepIndex: 2, perfect);
        rig.Host.Step();

        var lit = rig.Player.LitStep;
        Assert.NotNull(lit);
        Assert.True(lit.IsLit);
        // The end marker is recognised by its name, while an ordinary end step must carry the
        // multiplier that Win took from the level.
        if (perfect) Assert.Equal(GameTags.GameOverMarker, lit.SceneObject.Name);
        else Assert.Equal(rig.Logic.MulCrystal, lit.SceneObject.GetComponent<GroundCtrl>()!.Multiplier);

        // The confetti flies for as long as the view waits.
        rig.Host.StepSeconds(GameUICtrl.VictoryViewDelay - 0.1f);
        Assert.True(rig.Player.IsCelebrating);
        Assert.False(form.victoryView!.SceneObject.ActiveSelf);
        Assert.True(form.IsResultViewPending);

        // The two waits straddle the delay: the first stops 0.1 seconds short of it, the second
        // ends 0.1 seconds past it.
        rig.Host.StepSeconds(0.2f);
        Assert.True(form.victoryView.SceneObject.ActiveSelf);
        Assert.False(form.IsResultViewPending);
        // The view shows the multiplier less one, so a step of 4 reads "X 3"; a perfect run reads
        // "X 20" whatever step Win chose.
        Assert.Equal(perfect ? "X 20" : $"X {rig.Logic.MulCrystal - 1}", form.victoryView.txtMul!.Content);
    }

    [Fact]
    public void A_reset_during_the_confetti_keeps_the_victory_view_away_and_clears_the_moment()
    {
        using var rig = new RunRig(level: 1);
        var form = Form(rig);
        Win(rig, stepIndex: 1, perfect: false);
        rig.Host.Step();
        Assert.True(rig.Player.IsCelebrating);

        rig.Scene.ResetGame(false);
        // Waiting past the full delay proves that the reset cancelled the pending view; an earlier
        // check would pass even if the view were still due.
        rig.Host.StepSeconds(GameUICtrl.VictoryViewDelay + 0.1f);
        Assert.False(form.victoryView!.SceneObject.ActiveSelf);
        Assert.False(rig.Player.IsCelebrating);
        Assert.Null(rig.Player.LitStep);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_game_during_the_confetti_keeps_the_reward(bool quit)
    {
        using var rig = new RunRig(level: 1);
        int before = UserInfo.Instance.CrystalCount;
        Win(rig, stepIndex: 3, perfect: false, crystals: 3);
        // The crystals are paid times the multiplier less one: on a step of 4, three crystals
        // bring 9.
        int reward = (rig.Logic.MulCrystal - 1) * 3;
        rig.Host.Step();

        if (quit) rig.Host.Engine.NotifyQuit();
        else rig.Host.Engine.NotifyPause(true);

        Assert.Equal(before + reward, UserInfo.Instance.CrystalCount);
        // A new store opened on the same file shows what reached the disk, not just the balance
        // held in memory.
        var stored = new PreferenceStore(Path.Combine(rig.Host.DataDirectory, PreferenceStore.FileName));
        Assert.Equal(before + reward, stored.GetInt(UserInfo.CrystalCountKey));
        // The view is up, holding nothing more to pay.
        Assert.True(Form(rig).victoryView!.SceneObject.ActiveSelf);
        // The reward is already in the balance, so an amount left here could be paid a second time
        // by the view's button.
        Assert.Equal(0, Form(rig).victoryView!.m_AddDiaCount);
    }

    [Fact]
    public void Each_step_ahead_shows_its_multiplier_where_the_camera_sees_its_riser()
    {
        using var rig = new RunRig(level: 1);
        var form = Form(rig);
        var labels = form.stepLabels!;
        rig.Tap();
        var steps = FinishSteps.Of(rig.Scene._GameMapLevel);
        Assert.True(steps.Count >= 3);
        // Labels follow the order of the steps, so label i belongs to step i; the checks below
        // rely on that. Only the first steps.Count labels are compared, as the list may be longer.
        Assert.Equal(steps.Select(s => "×" + s.Multiplier), labels.Labels.Take(steps.Count).Select(l => l.Content));
        // Far from the finish: no label shows.
        rig.Host.Step();
        Assert.DoesNotContain(labels.Labels, l => l.SceneObject.ActiveSelf);

        // The runner stands on the second step, facing the rest: the steps it has reached lose their labels.
        rig.Logic._GameState = GameState.Prepare;
        var runner = rig.Player.Transform;
        var second = steps[1].Transform;
        runner.SetPositionAndRotation(new Vector3(second.Position.X, 0f, second.Position.Z), second.Rotation);
        rig.Host.Step(3);

        var camera = rig.Player._MainCamera;
        for (int i = 0; i < steps.Count; i++)
        {
            var riser = FinishSteps.RiserPoint(steps[i].Transform, StackRigWidth);
            bool near = Vector3.Distance(camera.Transform.Position, riser) <= StepLabelsView.Range;
            // The runner stands on index 1, so indexes 0 and 1 count as reached. Later steps show
            // a label only while their riser is within range of the camera, not of the runner.
            bool expected = i >= 2 && near;
            Assert.True(expected == labels.Labels[i].SceneObject.ActiveSelf, $"label {labels.Labels[i].Content}: expected shown {expected}");
            if (!expected) continue;
            // On the riser, to one side of the runner.
            var screen = labels.Labels[i].Transform.Position;
            var left = camera.WorldToScreenPoint(riser - second.Right * StepLabelsView.SideOffset);
            var right = camera.WorldToScreenPoint(riser + second.Right * StepLabelsView.SideOffset);
            // Either side of the runner is accepted, since the test does not fix which one the
            // view picks.
            Assert.True(Near(screen, left) || Near(screen, right), $"label {labels.Labels[i].Content} at {screen}, not on its riser");
        }
    }

    [Fact]
    public void Seen_from_afar_the_crowded_labels_do_not_overlap()
    {
        using var rig = new RunRig(level: 1, extraCubes: 30);
        var labels = Form(rig).stepLabels!;
        rig.Tap();
        rig.Logic._GameState = GameState.Prepare;
        var first = FinishSteps.Of(rig.Scene._GameMapLevel)[0].Transform;
        // The runner is put 10 units in front of the first step, facing the staircase.
        rig.Player.Transform.SetPositionAndRotation(new Vector3(first.Position.X, 0f, first.Position.Z) - first.Forward * 10f, first.Rotation);
        // The camera has risen over the tall stack.
        rig.Host.StepSeconds(2f);

        var shown = labels.Labels.Where(l => l.SceneObject.ActiveSelf).ToArray();
        Assert.True(shown.Length >= 2, "the staircase ahead shows too few labels");
        Assert.True(labels.Labels[0].SceneObject.ActiveSelf, "the nearest step has no label");
        for (int i = 0; i < shown.Length; i++)
            for (int j = i + 1; j < shown.Length; j++)
            {
                var a = RectTransform.Of(shown[i].SceneObject).GetWorldRect();
                var b = RectTransform.Of(shown[j].SceneObject).GetWorldRect();
                // Two labels count as apart if their centres differ by 70% of the height or by a
                // full width. With a height of 40, 28 up or down is enough, so a slight touch is
                // tolerated.
                bool apart = MathF.Abs(a.Center.Y - b.Center.Y) >= a.Height * 0.7f || MathF.Abs(a.Center.X - b.Center.X) >= a.Width;
                Assert.True(apart, $"labels {shown[i].Content} and {shown[j].Content} overlap");
            }
    }

    [Fact]
    public void The_label_of_the_step_where_the_stack_ended_stays_and_grows()
    {
        using var rig = new RunRig(level: 1);
        var form = Form(rig);
        Win(rig, stepIndex: 2, perfect: false);
        var steps = FinishSteps.Of(rig.Scene._GameMapLevel);
        var runner = rig.Player.Transform;
        var end = steps[2].Transform;
        runner.SetPositionAndRotation(new Vector3(end.Position.X, 0f, end.Position.Z), end.Rotation);
        rig.Host.Step(3);

        var label = form.stepLabels!.Labels[2];
        Assert.True(label.SceneObject.ActiveSelf);
        // A scale above 1.2 tells the grown label from one at its normal size of 1, and the label
        // of the step before it must be gone.
        Assert.True(label.Transform.LocalScale.X > 1.2f);
        Assert.False(form.stepLabels.Labels[1].SceneObject.ActiveSelf);
    }

    private const float StackRigWidth = 0.2f;

    /// <summary>
    /// Compares screen positions, so X and Y must each differ by less than 1.5 and Z is ignored.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1.5f && MathF.Abs(a.Y - b.Y) < 1.5f;
}
