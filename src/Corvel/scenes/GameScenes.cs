using Corvel.Core;
using Corvel.Play;
using Corvel.Scenes.Lab;
using Corvel.UI;

namespace Corvel.Scenes;

/// <summary>
/// The scenes of the game, registered by name in one place, and the way into them: the game-level procedure
/// enters the start scene through the scene manager, behind the loading form.
/// </summary>
public static class GameScenes
{
    /// <summary>Sys_Scene ids.</summary>
    public const int GameSceneId = 2;
    public const int LabSceneId = 3;
    /// <summary>Engine scene names, the parts' <c>ScenePath</c> in Sys_SceneDetail.</summary>
    public const string GameSceneName = "GameScene";
    public const string LabSceneName = "LabScene";
    /// <summary>The key that opens the framework lab from the game.</summary>
    public const KeyCode LabKey = KeyCode.F2;

    /// <summary>The names a start scene is chosen by (the command line's <c>--scene</c>).</summary>
    public static readonly IReadOnlyDictionary<string, int> StartScenes = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase)
    {
        ["game"] = GameSceneId,
        ["lab"] = LabSceneId,
    };

    /// <summary>Registers every scene of the game and makes the first entry go to <paramref name="startSceneId"/>.</summary>
    public static void Register(LevelContent content, int startSceneId = GameSceneId)
    {
        ArgumentNullException.ThrowIfNull(content);
        SceneManager.Register(GameSceneName, new GameSceneComposer(content));
        SceneManager.Register(LabSceneName, new LabScene());
        KeyHints.Set(LabKey, "framework lab");
        ProcedureGameLevel.EnterGame = () => Enter(startSceneId);
        ProcedureCheckVersion.Checked = () => LevelPack.Extend(content);
    }

    /// <summary>Changes to a scene behind the loading form; the game scene then enters its first run.</summary>
    public static void Enter(int sceneId) =>
        GameEntry.Scene.LoadScene(sceneId, true, sceneId == GameSceneId ? GameScene.EnterGame : CloseStartScreen);

    // The start screen covers the first load; whichever scene comes first closes it.
    private static void CloseStartScreen() => GameEntry.Event?.CommonEvent.Dispatch(UICheckVersionForm.CheckVersionEnd);
}
