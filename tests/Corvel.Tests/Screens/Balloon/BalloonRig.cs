using System.Numerics;
using Corvel.Core;
using Corvel.Play;
using Corvel.Scenes;
using Corvel.Screens;
using Corvel.Tests.Harness;
using Corvel.Tests.Play;
using Corvel.Tests.Procedure;

namespace Corvel.Tests.Screens.Balloon;

/// <summary>
/// The real start-up into the game scene's first run, with the balloon panel built under a canvas of its own
/// (hidden, as the game form holds it). <see cref="Show"/> opens it as the victory view does.
/// </summary>
internal sealed class BalloonRig : IDisposable
{
    public BalloonRig(SystemLanguage language = SystemLanguage.English)
    {
        Start = new GameHarness(game: true, start: false, language: language, devLog: true);
        if (!Start.StepUntil(() => GameEntry.Procedure?.CurrProcedureState == ProcedureState.GameLevel && SceneCtrl.Instance._GameMapLevel is not null))
            throw new InvalidOperationException("The start-up did not reach the first run.");
        var canvas = UiBuilder.CreateCanvas("BalloonCanvas", 10, new Vector2(720f, 1280f));
        View = BalloonViewBuilder.Build(canvas.Transform);
        GameEntry.Event.CommonEvent.AddEventListener(UserInfo.CrystalCountChanged, _ => CrystalEvents++);
    }

    public GameHarness Start { get; }
    public BalloonView View { get; }
    public BalloonItemView[] Balloons => View.ArrBalloonItemView;
    public UserInfo User => UserInfo.Instance;
    public int CrystalEvents { get; private set; }

    /// <summary>The stored crystal balance, as the next load would read it.</summary>
    public static int StoredCrystals => Preferences.GetInt(UserInfo.CrystalCountKey);

    /// <summary>Shows the panel with <paramref name="random"/> as the deal's draws and lets it take a frame.</summary>
    public void Show(Random? random = null, int[]? prizes = null)
    {
        if (random is not null) View.Random = random;
        if (prizes is not null) View.ArrDiaAwardValue = prizes;
        View.SceneObject.SetActive(true);
        Step();
    }

    public void Step(int frames = 1) => Start.Step(frames);

    public void StepSeconds(float seconds) => Start.StepSeconds(seconds);

    public void Dispatch(ushort key, object? payload) => GameEntry.Event.CommonEvent.Dispatch(key, payload);

    public int[] Prizes() => [.. Balloons.Select(b => b._diaCount)];

    /// <summary>Presses and releases the back key (Escape on the desktop).</summary>
    public void PressBack()
    {
        var input = Start.Headless.Host.Input;
        input.KeyDown(KeyCode.Escape);
        Step();
        input.KeyUp(KeyCode.Escape);
        Step();
    }

    public void Dispose() => Start.Dispose();
}
