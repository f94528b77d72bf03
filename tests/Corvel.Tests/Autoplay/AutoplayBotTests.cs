using System.Numerics;
using Corvel.Autoplay;
using Corvel.Play;
using Corvel.Scenes;
using Corvel.Tests.Play;
using Corvel.Tests.Play.Run;
using TestSupport;

namespace Corvel.Tests.Autoplay;

public sealed class AutoplayBotTests
{
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= LevelRig.Content.Maps.Count; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_bot_wins_every_shipped_level_and_advances_it(int level)
    {
        using var rig = new AutoplayRig(level);
        var report = rig.PlayOneRun();

        Assert.True(report.Victory, report.ToString());
        Assert.Equal(level, report.Level);
        Assert.Equal(level + 1, UserInfo.Instance.CurrLevel);
        Assert.InRange(report.Multiplier, 1, 99);
        Assert.True(report.MaxStack >= rig.Bot.Route!.PlannedStack / 2, report.ToString());
        Assert.Equal(report.Frames / 60f, report.Seconds, 2);
    }

    [Fact]
    public void Two_runs_of_a_level_end_alike()
    {
        RunReport Play()
        {
            using var rig = new AutoplayRig(5);
            return rig.PlayOneRun();
        }

        Assert.Equal(Play(), Play());
    }

    [Fact]
    public void Without_steering_some_shipped_level_is_lost()
    {
        var results = new List<(int Level, GameResult Result)>();
        for (int level = 1; level <= LevelRig.Content.Maps.Count; level++)
        {
            using var rig = new RunRig(level);
            var host = rig.Host;
            host.Host.Input.Press(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
            host.Step();
            host.Host.Input.Release();
            Assert.True(host.StepUntil(() => GameLogic.Instance._GameState == GameState.GameOver, AutoplayRig.MaxFrames), $"level {level} never ended");
            results.Add((level, GameLogic.Instance._GameResult));
            if (GameLogic.Instance._GameResult != GameResult.Victory) break;
        }

        Assert.Contains(results, r => r.Result != GameResult.Victory);
    }
}
