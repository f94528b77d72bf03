using Corvel.Core;

namespace Corvel.Play;

/// <summary>
/// The state and result of the current run. A persistent singleton, so the run state exists before the
/// game scene has loaded; it judges the finish line and the end of the stack and saves progress on leaving.
/// </summary>
public sealed class GameLogic : SingletonMono<GameLogic>
{
    public const string GameOverMarkerName = "GameOver";

    public int CurrCrystalCount;
    public GameState _GameState = GameState.Prepare;
    public GameResult _GameResult = GameResult.None;
    public int MulCrystal = 1;
    public bool IsPerfect;
    public bool IsRetryNeedShowAd = true;

    /// <summary>Resets the run; <see cref="IsRetryNeedShowAd"/> keeps its value.</summary>
    public void Init()
    {
        IsPerfect = false;
        CurrCrystalCount = 0;
        _GameState = GameState.Prepare;
        _GameResult = GameResult.None;
        MulCrystal = 1;
        RunSounds.Chain.Reset();
    }

    public void GameStart()
    {
        if (_GameState != GameState.InTheGame) _GameState = GameState.InTheGame;
        // The scene's music may have started after the level chose its environment.
        if (SceneCtrl.Instance is { IsAlive: true } scene) RunMusic.Apply(scene._EnvironmentId);
        SceneCtrl.Instance?._GameUICtrl?.GameStart();
    }

    /// <summary>The bottom cube is over an object tagged "FinishingLine".</summary>
    public void PassFinishLine(SceneObject? obj)
    {
        if (_GameResult == GameResult.None)
        {
            // First contact: the stack is frozen into a column for the sprint.
            var player = SceneCtrl.Instance?._PlayerCtrl;
            if (player is not null)
            {
                player.IsKinematic(true, true);
                player.LineUpForSprint();
            }
            _GameResult = GameResult.Sprint;
            return;
        }
        if (obj is not null && obj.IsAlive && obj.Name == GameOverMarkerName)
        {
            IsPerfect = true;
            _GameResult = GameResult.Victory;
            EndRun();
        }
    }

    /// <summary>Called after every cube that leaves the stack.</summary>
    public void CheckGameOver()
    {
        var player = SceneCtrl.Instance?._PlayerCtrl;
        if (player is not null && player.StackCount() > 0) return;
        if (_GameResult == GameResult.Sprint) _GameResult = GameResult.Victory;
        EndRun();
    }

    public void JumpGameLevel()
    {
        var user = UserInfo.Instance;
        user.CurrLevel += 1;
        user.Save();
        SceneCtrl.Instance.ResetGame(false);
    }

    public void Save() => UserInfo.Instance?.Save();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnApplicationQuit() => Save();

    private void EndRun()
    {
        if (_GameState == GameState.GameOver) return;
        _GameState = GameState.GameOver;
        OnGameOver();
    }

    private void OnGameOver()
    {
        bool isVictory = _GameResult == GameResult.Victory;
        var scene = SceneCtrl.Instance;
        scene?._GameUICtrl?.GameOver(isVictory);
        var player = scene?._PlayerCtrl;
        if (isVictory)
        {
            IsRetryNeedShowAd = true;
            var user = UserInfo.Instance;
            if (user is not null)
            {
                GameEntry.Statistics?.FinishLevel(user.CurrLevel);
                user.Records.RecordWin(user.CurrLevel, MulCrystal, IsPerfect);
                user.CurrLevel += 1;
                user.Save();
            }
            RunSounds.Play(RunSounds.Victory);
            player?.ShowVictoryLight();
        }
        else
        {
            RunSounds.Play(RunSounds.Failure);
        }
        player?.OnRunEnded(isVictory);
    }
}
