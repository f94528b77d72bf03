using Corvel.Scenes;
using Platform.Core;

namespace App;

/// <summary>Builds the scenes of the game in a fresh engine.</summary>
internal static class GameComposer
{
    public static void Compose(Engine engine)
    {
        _ = engine;
        // The entry object starts the framework, which brings up the rest of the game.
        EntryScene.Compose();
        // The game scene waits for the game-level procedure to enter its first run.
        GameScene.Compose();
    }
}
