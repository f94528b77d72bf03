using Corvel.Core;

namespace Corvel.Scenes.Lab;

/// <summary>Opens the framework lab from the game scene when <see cref="GameScenes.LabKey"/> goes down.</summary>
public sealed class LabKey : Behaviour
{
    protected override void Update()
    {
        if (!GameInput.GetKeyDown(GameScenes.LabKey)) return;
        if (!GameEntry.IsRunning || GameEntry.Scene.CurrSceneIsLoading || !SceneManager.IsRegistered(GameScenes.LabSceneName)) return;
        GameScenes.Enter(GameScenes.LabSceneId);
    }
}
