namespace Corvel.Play;

/// <summary>What the run asks of the in-game HUD form; the HUD implements it.</summary>
public interface IGameHud
{
    void Init();

    void GameStart();

    void GameOver(bool isVictory);

    void IsShowLoad(bool isShow);

    void OnUpdateMoveDistance(float moveMeter);
}
