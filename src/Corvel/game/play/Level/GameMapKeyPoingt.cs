namespace Corvel.Play;

/// <summary>The key point sets of the game scene, one per road type, shared by every map of that type.</summary>
public sealed class GameMapKeyPoingt : Behaviour
{
    public GameLevelKeyPoint[] m_arrGameLevelKeyPoint = [];

    /// <summary>The key points of the first set for <paramref name="roadType"/>, or null when there is none.</summary>
    public SceneObject[]? GetKeyPoints(RoadType roadType) => Find(roadType)?.keyPoints;

    /// <summary>The curve centres of the first set for <paramref name="roadType"/>, or null when there is none.</summary>
    public SceneObject[]? GetAnchorPoints(RoadType roadType) => Find(roadType)?.anchorPoints;

    private GameLevelKeyPoint? Find(RoadType roadType)
    {
        foreach (var set in m_arrGameLevelKeyPoint)
            if (set._RoadType == roadType) return set;
        return null;
    }
}
