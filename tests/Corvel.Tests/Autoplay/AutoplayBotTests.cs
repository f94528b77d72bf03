/*
 * Plays whole runs in the game scene with the bot at the controls and checks how they end. Each
 * test builds its own AutoplayRig, may set the bot's style before the first frame it plays, and
 * steps the host until a RunReport is there. Steering must win and repeat itself, tapping must
 * lose, and careless styles must fall short of the steering line. The last class also looks at the
 * character's animation during the run and after it.
 */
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
        // Half the planned stack is enough, rounded down: a plan of 15 asks for 7.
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

        // The reports come from two separate rigs, so this holds only if they compare equal by
        // value.
        Assert.Equal(Play(), Play());
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Running_straight_ahead_loses_every_shipped_level(int level)
    {
        using var rig = new AutoplayRig(level);
        // The rig steps no frame after attaching the bot, so the style holds from its first one.
        rig.Bot.Style = BotStyle.Tap;
        var report = rig.PlayOneRun();

        Assert.False(report.Victory, report.ToString());
        // The bot tapped once to start and never held the pointer again.
        Assert.False(rig.Bot.Pointer.IsHeld);
    }
}

public sealed class CarelessPlayTests
{
    public static TheoryData<int, BotStyle> CarelessRuns()
    {
        var data = new TheoryData<int, BotStyle>();
        for (int level = 1; level <= LevelRig.Content.Maps.Count; level++) data.Add(level, BotStyle.Lazy);
        // Wandering off the line costs the perfect finish from level 6 on (on level 5 it may just slip through).
        for (int level = 6; level <= LevelRig.Content.Maps.Count; level++) data.Add(level, BotStyle.Sloppy);
        return data;
    }

    [Theory]
    [MemberData(nameof(CarelessRuns))]
    public void A_careless_run_misses_the_perfect_finish_that_the_best_line_reaches(int level, BotStyle style)
    {
        RunReport Play(BotStyle playing)
        {
            using var rig = new AutoplayRig(level);
            rig.Bot.Style = playing;
            return rig.PlayOneRun();
        }

        // The steering run is the yardstick: without its perfect finish a careless miss would
        // prove nothing about the style.
        var best = Play(BotStyle.Steer);
        var careless = Play(style);

        Assert.True(best.Perfect, best.ToString());
        Assert.False(careless.Perfect, careless.ToString());
        Assert.True(careless.FinishStack < best.FinishStack, $"{careless} / {best}");
    }
}

public sealed class RunnerCharacterTests
{
    [Fact]
    public void The_runner_runs_with_its_legs_while_it_moves_and_dances_at_victory()
    {
        using var rig = new AutoplayRig(level: 1);
        var player = rig.Scene._PlayerCtrl;
        // Waits for the run proper, so that the 120 sampled frames are not spent on the start.
        Assert.True(rig.Host.StepUntil(() => GameLogic.Instance._GameState == GameState.InTheGame, AutoplayRig.MaxFrames));
        var character = player._CharacterCtrl!;
        var leg = character.Transform.FindDeep(CharacterSkeleton.UpperLegL)!;
        var states = new HashSet<string>();
        var swings = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            rig.Host.Step();
            states.Add(character._Animator!.GetCurrentAnimatorStateInfo(0).Name);
            // Angles above 180 are folded to negative ones: a leg going from 350 to 20 degrees has
            // swung 30, not 330.
            swings.Add(Rotations.ToEuler(leg.LocalRotation).X is var x && x > 180f ? x - 360f : x);
        }
        // Nothing asks for the run: it is the default, and the hops after each cube come back to it.
        Assert.Contains(CharacterCtrl.RunState, states);
        Assert.True(swings.Max() - swings.Min() > 40f, $"the leg swung through only {swings.Max() - swings.Min()} degrees");

        // Carries on the run already begun, up to its result.
        var report = rig.PlayOneRun();
        Assert.Equal("Victory", report.Result);
        // Gives the animator 30 more frames to enter the dance.
        rig.Host.Step(30);
        Assert.Equal(CharacterCtrl.DanceState, player._CharacterCtrl!._Animator!.GetCurrentAnimatorStateInfo(0).Name);
    }
}
