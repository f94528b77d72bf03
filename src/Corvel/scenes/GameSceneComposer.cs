using Corvel.Play;

namespace Corvel.Scenes;

/// <summary>The game scene as a named scene: composed over several frames from the level content.</summary>
public sealed class GameSceneComposer(LevelContent content) : ISceneComposer
{
    public IEnumerable<float> Compose(SceneContext context) => GameScene.ComposeSteps(content);
}
