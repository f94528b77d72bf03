using System.Numerics;
using Corvel.Play;
using Corvel.Scenes;
using Corvel.Tests.Harness;
using TestSupport;

namespace Corvel.Tests.Play.Run;

/// <summary>A headless engine with the game scene composed from the shipped content and its first run reset.</summary>
public sealed class RunRig : IDisposable
{
    /// <param name="extraCubes">Cubes added to the starting stack, so a run that never steers lasts through the
    /// walls that the levels put in its way.</param>
    /// <param name="content">Level content of the test's own (default: the shipped content).</param>
    public RunRig(int level = 1, float frameStep = HeadlessHost.DefaultFrameStep, int extraCubes = 0, LevelContent? content = null)
    {
        Game = new GameHarness(entry: false, game: true, frameStep: frameStep, level: level, content: content);
        Host = Game.Headless;
        Scene = Game.Scene;
        Host.Step();
        Scene.ResetGame(true);
        Host.Step();
        for (int i = 0; i < extraCubes; i++) Player.AddInitCube();
    }

    public GameHarness Game { get; }
    public TestHost Host { get; }
    public SceneCtrl Scene { get; }
    public PlayerCtrl Player => Scene._PlayerCtrl;
    public GameLogic Logic => GameLogic.Instance;

    /// <summary>A tap in the middle of the screen on the next frame.</summary>
    public void Tap()
    {
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Host.Host.Input.Press(centre);
        Host.Step();
        Host.Host.Input.Release();
        Host.Step();
    }

    /// <summary>Loses every cube of the stack, as walls and steps do, then judges the run.</summary>
    public void EmptyStack()
    {
        while (Player.CubeCount() > 0) Player.RemoveCuble(Player._ListEatCubes[0], true, 0);
        Logic.CheckGameOver();
    }

    public void Dispose() => Game.Dispose();
}
