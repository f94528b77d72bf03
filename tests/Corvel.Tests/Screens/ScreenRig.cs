using System.Numerics;
using Corvel.Ads;
using Corvel.Audio;
using Corvel.Core;
using Corvel.Play;
using Corvel.Scenes;
using Corvel.Screens;
using Corvel.Tests.Harness;
using Corvel.Tests.Play;
using Corvel.Tests.Play.Run;
using Corvel.UI;
using TestSupport;

namespace Corvel.Tests.Screens;

/// <summary>
/// The whole game headless as a player meets it: the entry with its start-up, the game scene with its form,
/// ad networks that fill at once and play one-second videos, and a pointer that presses the real buttons.
/// </summary>
public sealed class ScreenRig : IDisposable
{
    public const float VideoSeconds = 1f;

    public ScreenRig(int level = 1, int crystals = 0)
    {
        var settings = ParamsSettingsLoader.LoadDefault();
        settings.AudienceNetwork = new AdNetworkSettings { LoadLatency = 0f, RewardedSeconds = VideoSeconds, InterstitialSeconds = 0.5f };
        settings.MobileAdsNetwork = new AdNetworkSettings { LoadLatency = 0f, RewardedSeconds = VideoSeconds, InterstitialSeconds = 0.5f };
        settings.Analytics = new AnalyticsSettings { DependencyStatus = DependencyStatus.Available, RemoteConfigSource = "" };
        Game = new GameHarness(game: true, start: false, settings: settings, level: level, crystals: crystals);
        Host = Game.Headless;
        Scene = Game.Scene;
        Form = (GameUICtrl)Scene._GameUICtrl!;
        Assert.True(StepUntil(() => Form.PrepareStage!.SceneObject.ActiveInHierarchy && !Form.image_load!.SceneObject.ActiveSelf
                                    && Loaded(ADType.Rewarded, FailedView.RewardedKey)), "the game did not reach the prepare view");
    }

    public GameHarness Game { get; }
    public TestHost Host { get; }
    public SceneCtrl Scene { get; }
    public GameUICtrl Form { get; }
    public PlayerCtrl Player => Scene._PlayerCtrl;
    public GameLogic Logic => GameLogic.Instance;
    public UserInfo User => UserInfo.Instance;
    public AudienceNetwork Audience => SdkServices.Current.Audience;

    /// <summary>Steps until the condition holds, giving the stand-ins' worker threads real time between frames.</summary>
    public bool StepUntil(Func<bool> condition, int timeoutMs = 10_000) => Game.StepUntil(condition, timeoutMs);

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Presses and releases the pointer over the middle of a UI element, as a finger would.</summary>
    public void Click(Component element) => Tap(ScreenPositionOf(element));

    /// <summary>A full-screen ad takes every press while it shows, so the player waits for it to end first.</summary>
    public void Tap(Vector2 screen)
    {
        Assert.True(StepUntil(() => !SdkServices.Current.Screen.CoversGame), "a full-screen ad stayed on the screen");
        Host.Host.Input.Press(screen);
        Host.Step();
        Host.Host.Input.Release();
        Host.Step();
    }

    public static Vector2 ScreenPositionOf(Component element) => RectTransform.Of(element.SceneObject).GetWorldRect().Center;

    /// <summary>Taps the hand hint and waits for the run to begin.</summary>
    public void StartRun()
    {
        Tap(ScreenPositionOf(HandHint));
        Assert.Equal(GameState.InTheGame, Logic._GameState);
    }

    public Image HandHint => Form.PrepareStage!.SceneObject.Transform.Find("HandHint/Hand")!.SceneObject.GetComponent<Image>()!;

    /// <summary>Loses the whole stack before the finish line, and waits for the failure view.</summary>
    public void Lose()
    {
        new RunRigOps(this).EmptyStack();
        Host.StepSeconds(GameUICtrl.FailureViewDelay);
        Assert.True(Form.failedView!.SceneObject.ActiveSelf);
    }

    /// <summary>Reaches the sprint, then loses the stack on a step of <paramref name="multiplier"/>, or reaches the end marker.</summary>
    public void Win(int multiplier = 2, bool perfect = false)
    {
        Logic._GameResult = GameResult.Sprint;
        Logic.MulCrystal = multiplier;
        if (perfect)
        {
            var marker = new SceneObject(GameLogic.GameOverMarkerName);
            Logic.PassFinishLine(marker);
        }
        else
        {
            new RunRigOps(this).EmptyStack();
        }
        Step();
        // The victory view comes up after the won run's moment.
        Host.StepSeconds(GameUICtrl.VictoryViewDelay);
    }

    public bool Loaded(ADType type, string key) =>
        ADManage.Instance._DicAd.TryGetValue(type + GameEntry.ParamsSettings.GetGeneralParamData(key), out var ad) && ad.IsLoad();

    /// <summary>How many times an ad of this analytics label ("Retry", "Victory", "Skip") was asked to show.</summary>
    public int ShowRequests(string label)
    {
        string path = SdkServices.Current.Analytics.EventsPath;
        if (!File.Exists(path)) return 0;
        return File.ReadAllLines(path).Count(l => l.Contains($"\"{label}_Needs\"", StringComparison.Ordinal));
    }

    public void Dispose() => Game.Dispose();

    // The stack is emptied the way walls and steps take cubes.
    private readonly struct RunRigOps(ScreenRig rig)
    {
        public void EmptyStack()
        {
            var player = rig.Player;
            while (player.CubeCount() > 0) player.RemoveCuble(player._ListEatCubes[0], true, 0);
            rig.Logic.CheckGameOver();
        }
    }
}
