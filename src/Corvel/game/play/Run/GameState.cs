namespace Corvel.Play;

/// <summary>Phase of a run.</summary>
public enum GameState
{
    Prepare = 0,
    InTheGame = 1,
    GameOver = 2,
}
