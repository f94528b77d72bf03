using Corvel.Autoplay;
using Corvel.Tests.Play;
using Corvel.Tests.Screens;

namespace Corvel.Tests.Autoplay;

/// <summary>The bot in the whole game with its screens and ads, going on from run to run as a player does.</summary>
public sealed class ResultScreenTests
{
    [Fact]
    public void Going_on_after_a_chapter_taps_through_the_victory_view_its_ad_and_the_balloon_round_to_the_next_level()
    {
        using var rig = new ScreenRig(level: 5);
        var bot = AutoplayBot.Attach(rig.Host.Host.Input, LevelRig.Content);
        var reports = new List<RunReport>();
        bot.RunFinished += reports.Add;
        bot.ContinueAfterResult = true;

        bool sawBalloons = false;
        Assert.True(rig.StepUntil(() =>
        {
            sawBalloons |= SceneObject.Find("btnBalloon") is { ActiveInHierarchy: true };
            return reports.Count == 2;
        }, 60_000), $"phase {bot.Phase} after {reports.Count} runs");
        Assert.True(sawBalloons);

        Assert.Equal([5, 6], reports.Select(r => r.Level));
        Assert.All(reports, r => Assert.True(r.Victory, r.ToString()));
        Assert.Equal(7, rig.User.CurrLevel);
    }
}
