using Corvel.Autoplay;
using Corvel.Play;
using Corvel.Scenes;
using Corvel.Tests.Harness;
using Corvel.Tests.Play;
using TestSupport;

namespace Corvel.Tests.Autoplay;

/// <summary>The game scene at a level's prepared run, with the bot playing through the host's scripted input.</summary>
public sealed class AutoplayRig : IDisposable
{
    // Far more than the longest level takes.
    public const int MaxFrames = 60 * 60;

    public AutoplayRig(int level)
    {
        Game = new GameHarness(entry: false, game: true, level: level);
        Host = Game.Headless;
        Scene = Game.Scene;
        Host.Step();
        Scene.ResetGame(true);
        Bot = AutoplayBot.Attach(Host.Host.Input, LevelRig.Content);
    }

    public GameHarness Game { get; }
    public TestHost Host { get; }
    public SceneCtrl Scene { get; }
    public AutoplayBot Bot { get; }

    public RunReport PlayOneRun()
    {
        Assert.True(Host.StepUntil(() => Bot.LastReport is not null, MaxFrames), $"no result after {MaxFrames} frames (phase {Bot.Phase})");
        return Bot.LastReport!;
    }

    public void Dispose() => Game.Dispose();
}
