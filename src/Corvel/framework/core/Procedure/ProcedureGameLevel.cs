namespace Corvel.Core;

/// <summary>
/// The last procedure: hands control to the game scene. The game installs <see cref="EnterGame"/> (resetting
/// its first run, <c>SceneCtrl.Instance.ResetGame(true)</c>); without a game the procedure only logs.
/// </summary>
public sealed class ProcedureGameLevel : ProcedureBase
{
    /// <summary>What entering the game level does; set by the game scene's composition.</summary>
    public static Action? EnterGame { get; set; }

    public override void OnEnter()
    {
        base.OnEnter();
        if (EnterGame is { } enter)
            enter();
        else
            ConsoleLog.Log("Game level entered; no game scene is installed.");
    }
}
