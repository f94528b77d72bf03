using System.Numerics;

namespace Corvel.Play;

/// <summary>
/// Lays out a level's scenery spots along its whole road, on both sides, in three bands by distance from the
/// centre line, from a seed taken from the map's name so that a level always looks the same. A spot is kept
/// only where it is clear of every part of the track (a winding track passes near itself), of the water
/// beside bridges and of the turntables beside the track, and the road is kept clear beyond its end too,
/// where the last view looks.
/// </summary>
public static class SceneryPlanner
{
    /// <summary>The height of the ground scenery stands on (the track's top is at 0).</summary>
    public const float GroundHeight = -0.8f;

    /// <summary>How far the road is imagined to run on past its end, and planted along.</summary>
    public const float RunOn = 30f;

    /// <summary>How far behind the start line planting begins.</summary>
    public const float Behind = 8f;

    /// <summary>The least distance between a spot and the centre line of any part of the track.</summary>
    public const float TrackClearance = 1.2f;

    private const float BridgeWaterClearance = 1.5f;
    private const float TurntableClearance = 1.2f;

    /// <summary>Each band: its distances from the centre line and the mean distance between spots along one side.</summary>
    private static readonly (SceneryBand Band, float Min, float Max, float Spacing, float MinScale, float MaxScale)[] s_Bands =
    [
        (SceneryBand.Verge, TrackClearance, 2.4f, 2.3f, 0.7f, 1.2f),
        (SceneryBand.Near, 2.8f, 6.5f, 2.4f, 0.8f, 1.3f),
        (SceneryBand.Far, 7f, 19f, 3.2f, 0.9f, 1.6f),
    ];

    /// <summary>The spots along <paramref name="map"/>'s road; with <paramref name="later"/>, laid out when first asked for.</summary>
    public static SceneryPlan Plan(LevelMap map, bool later = false)
    {
        ArgumentNullException.ThrowIfNull(map);
        return later ? new SceneryPlan(() => Lay(map)) : new SceneryPlan(Lay(map));
    }

    private static List<SceneryPlace> Lay(LevelMap map)
    {
        var path = new TrackPath(map.Track.Append(TrackPiece.Line(RunOn)));
        var turntables = map.Objects.Where(o => o.Kind == MapObjectKind.Turntable).Select(o => path.PoseAt(o.S).Offset(o.X, 0f)).ToArray();
        var bridges = map.Objects.Where(o => o.Kind == MapObjectKind.Bridge).Select(o => (From: o.S - 0.5f, To: o.S + o.Length + 0.5f)).ToArray();
        var random = new Random(Seed(map.Name));
        var places = new List<SceneryPlace>();
        foreach (var (band, min, max, spacing, minScale, maxScale) in s_Bands)
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                for (float s = -Behind + random.NextSingle() * spacing; s < path.Length; s += spacing * (0.5f + random.NextSingle()))
                {
                    float offset = min + random.NextSingle() * (max - min);
                    float yaw = random.NextSingle() * 360f;
                    float scale = minScale + random.NextSingle() * (maxScale - minScale);
                    float pick = random.NextSingle();
                    var pose = path.PoseAt(s);
                    var at = pose.Position + pose.Right * (side * offset);
                    at.Y = GroundHeight;
                    if (!IsClear(path, at, min, turntables, bridges)) continue;
                    places.Add(new SceneryPlace(at, yaw, scale, band, pick));
                }
        return places;
    }

    private static bool IsClear(TrackPath path, Vector3 at, float clearance, Vector3[] turntables, (float From, float To)[] bridges)
    {
        var (along, offset) = path.Project(at);
        // Another stretch of a winding track may pass nearer than the one the spot was measured from.
        if (offset < clearance - 0.01f) return false;
        foreach (var (from, to) in bridges)
            if (along >= from && along <= to && offset < BridgeWaterClearance) return false;
        foreach (var t in turntables)
            if (Vector2.Distance(new Vector2(t.X, t.Z), new Vector2(at.X, at.Z)) < TurntableClearance) return false;
        return true;
    }

    /// <summary>A seed from the map's name that is the same in every process (string hashes are not).</summary>
    private static int Seed(string name)
    {
        uint hash = 2166136261;
        foreach (char c in name)
            hash = (hash ^ c) * 16777619;
        return (int)(hash & 0x7fffffff);
    }
}
