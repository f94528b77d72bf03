using Corvel.Play;
using Corvel.Scenes;

namespace App;

/// <summary>Builds the scenes of the game in a fresh engine.</summary>
internal static class GameComposer
{
    /// <summary>Composes the game from the shipped level content, which is returned for whoever else needs the maps (the bot).</summary>
    public static LevelContent Compose(Engine engine, int startSceneId = GameScenes.GameSceneId)
    {
        _ = engine;
        var content = LevelContent.Load();
        // The entry object starts the framework, which brings up the rest of the game.
        EntryScene.Compose();
        // The game-level procedure enters the start scene through the scene manager.
        GameScenes.Register(content, startSceneId);
        return content;
    }
}
