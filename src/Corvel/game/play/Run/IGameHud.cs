namespace Corvel.Play;

/// <summary>What the run asks of the in-game HUD form; the HUD implements it.</summary>
public interface IGameHud
{
    void Init();

    void GameStart();

    void GameOver(bool isVictory);

    void IsShowLoad(bool isShow);

    void OnUpdateMoveDistance(float moveMeter);

    /// <summary>A cube was collected at this world point.</summary>
    void OnEatCube(System.Numerics.Vector3 vec3);
}
