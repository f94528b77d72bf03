using System.Drawing;
using System.Numerics;
using Corvel.Autoplay;
using Platform.Core;
using Platform.UI;

namespace Corvel.Tests.Autoplay;

public sealed class ResultScreenTests
{
    [Fact]
    public void Going_on_after_a_result_taps_the_result_button_and_plays_the_next_level()
    {
        using var rig = new AutoplayRig(1);
        var canvas = UiBuilder.CreateCanvas("ResultCanvas", 0, new Vector2(Screen.Width, Screen.Height));
        UiBuilder.CreateEventSystem(canvas.Transform);
        // Stands in for the victory view: its button starts the next run.
        var next = UiBuilder.CreateButton(ResultScreenPresser.ButtonNames[0], canvas.Transform, Color.White, null, new Vector2(300f, 120f));
        next.SceneObject.SetActive(false);
        int clicks = 0;
        next.OnClick.AddListener(() =>
        {
            clicks++;
            next.SceneObject.SetActive(false);
            rig.Scene.ResetGame(false);
        });
        var reports = new List<RunReport>();
        rig.Bot.RunFinished += report =>
        {
            reports.Add(report);
            next.SceneObject.SetActive(true);
        };
        rig.Bot.ContinueAfterResult = true;

        Assert.True(rig.Host.StepUntil(() => reports.Count == 2, 2 * AutoplayRig.MaxFrames));

        Assert.Equal(1, clicks);
        Assert.Equal([1, 2], reports.Select(r => r.Level));
        Assert.All(reports, r => Assert.True(r.Victory, r.ToString()));
    }
}
