using Platform.Core;

namespace App;

/// <summary>Builds the first scene of the game in a fresh engine.</summary>
internal static class GameComposer
{
    public static void Compose(Engine engine)
    {
        // The framework's entry object and the game scene are composed here as they arrive.
        _ = engine;
    }
}
