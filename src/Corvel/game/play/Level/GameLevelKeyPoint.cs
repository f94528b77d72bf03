namespace Corvel.Play;

/// <summary>The path of one road type: key points in the order of travel and the centres of its curves.</summary>
public sealed class GameLevelKeyPoint
{
    public RoadType _RoadType;
    public SceneObject[] keyPoints = [];
    public SceneObject[] anchorPoints = [];
}
