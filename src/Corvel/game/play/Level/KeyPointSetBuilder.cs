using System.Numerics;

namespace Corvel.Play;

/// <summary>
/// Lays out the key point and anchor sets of every road type as scene objects and collects them in a
/// <see cref="GameMapKeyPoingt"/>. Key points: the entry and the exit of each curve, each facing the direction
/// of travel from it on, then a last point far down the final straight. Anchors: the curve centres in order.
/// </summary>
/// <remarks>
/// The runner never passes its last key point: reaching it puts the runner back onto it on every frame. So
/// the last point lies well past the end of any map's sprint area, and the start needs no point of its own.
/// </remarks>
public static class KeyPointSetBuilder
{
    /// <summary>Where the single anchor of a road without curves lies: far enough behind the start that the runner never turns on it.</summary>
    public static readonly Vector3 StraightRoadAnchor = new(0f, 0f, -1000f);

    /// <summary>How far past the last curve the last key point lies.</summary>
    public const float FinalReach = 1000f;

    public static GameMapKeyPoingt Build(Transform parent, RoadLayouts layouts)
    {
        ArgumentNullException.ThrowIfNull(layouts);
        var holder = new SceneObject("GameMapKeyPoingt", parent);
        var sets = new List<GameLevelKeyPoint>();
        foreach (var roadType in layouts.RoadTypes)
        {
            var group = new SceneObject(roadType.ToString(), holder.Transform).Transform;
            var path = new TrackPath(layouts.Pieces(roadType));
            var keyPoints = new List<SceneObject>();
            var anchors = new List<SceneObject>();
            foreach (var curve in path.Curves)
            {
                keyPoints.Add(Point(group, $"KeyPoint{keyPoints.Count}", curve.Start));
                keyPoints.Add(Point(group, $"KeyPoint{keyPoints.Count}", curve.End));
                anchors.Add(Point(group, $"Anchor{anchors.Count}", new TrackPose(curve.Centre, 0f)));
            }
            keyPoints.Add(Point(group, $"KeyPoint{keyPoints.Count}", path.End with { Position = path.End.Position + path.End.Forward * FinalReach }));
            if (anchors.Count == 0) anchors.Add(Point(group, "Anchor0", new TrackPose(StraightRoadAnchor, 0f)));
            sets.Add(new GameLevelKeyPoint { _RoadType = roadType, keyPoints = keyPoints.ToArray(), anchorPoints = anchors.ToArray() });
        }
        var component = holder.AddComponent<GameMapKeyPoingt>();
        component.m_arrGameLevelKeyPoint = sets.ToArray();
        return component;
    }

    private static SceneObject Point(Transform parent, string name, TrackPose pose)
    {
        var point = new SceneObject(name, parent);
        point.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        return point;
    }
}
