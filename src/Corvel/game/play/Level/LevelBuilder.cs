using System.Numerics;

namespace Corvel.Play;

/// <summary>
/// Turns a level map into its object template: ground pieces along the track (straights as boxes, curves
/// as ring pieces tagged "Curve"), the map's objects on the layers and tags the cube probes read, the
/// finish line and the sprint steps up to the "GameOver" marker. The track's top lies at height 0 and the
/// start at the origin, heading along +Z, as the runner expects.
/// </summary>
public sealed partial class LevelBuilder
{
    private const float GroundThickness = 0.2f;
    // Road behind the start line: the runner stands at the origin, so without it the starting cube would
    // stand half over the road's end and slowly slide off backwards while the run waits for the first tap.
    private const float StartApron = 1f;

    public LevelBuilder(float cubeWidth = 0.2f)
    {
        if (!(cubeWidth > 0f)) throw new ArgumentOutOfRangeException(nameof(cubeWidth), cubeWidth, "The cube edge must be positive.");
        W = cubeWidth;
    }

    /// <summary>The cube edge: every height on the map is a multiple of it.</summary>
    public float W { get; }

    /// <summary>
    /// Called for every object that the game scene gives behaviour to (the map's root, its cubes, crystals,
    /// magnets, speed pads and checkpoints), with the map being built.
    /// </summary>
    public Action<MapPart, SceneObject, LevelMap>? Decorate { get; set; }

    public ObjectTemplate Build(LevelMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var template = new ObjectTemplate(string.IsNullOrEmpty(map.Name) ? "Level" : map.Name);
        var root = template.Root;
        var path = new TrackPath(map.Track);
        var context = new BuildContext(map, path, root.Transform);

        BuildTrack(context);
        foreach (var o in map.Objects) BuildObject(context, o);
        BuildFinishAndSprint(context);
        root.AddComponent<RoadScenery>().Plan = SceneryPlanner.Plan(map, later: true);

        Decorate?.Invoke(MapPart.Root, root, map);
        return template;
    }

    private static void BuildTrack(BuildContext c)
    {
        var track = Group(c.Root, "Track");
        BuildApron(track);
        // Puddles and bridges replace the ground under them: a probe must find them, not the road.
        var gaps = c.Map.Objects
            .Where(o => o.Kind is MapObjectKind.Puddle or MapObjectKind.Bridge)
            .Select(o => (From: o.S, To: o.S + o.Length))
            .OrderBy(g => g.From)
            .ToList();
        int index = 0;
        foreach (var segment in c.Path.Segments)
        {
            if (segment.IsCurve)
            {
                BuildCurve(track, segment, index++);
                continue;
            }
            // The steps of the sprint area are the ground from their start on.
            float end = Math.Min(segment.EndDistance, c.Map.SprintStart);
            float from = segment.StartDistance;
            foreach (var (gapFrom, gapTo) in gaps)
            {
                if (gapTo <= from || gapFrom >= end) continue;
                if (gapFrom > from) BuildStraight(track, c.Path, from, gapFrom, index++);
                from = Math.Max(from, gapTo);
            }
            if (end > from) BuildStraight(track, c.Path, from, end, index++);
        }
    }

    private static void BuildStraight(Transform parent, TrackPath path, float from, float to, int index)
    {
        var pose = path.PoseAt((from + to) * 0.5f);
        var road = Box(parent, $"Road{index}", GameLayers.Ground, pose.Offset(0f, -GroundThickness * 0.5f), pose.Rotation,
            new Vector3(TrackPath.GroundHalfWidth * 2f, GroundThickness, to - from), LevelPalette.Road);
        road.AddComponent<RoadCtrl>();
    }

    private static void BuildApron(Transform parent)
    {
        var apron = Box(parent, "StartApron", GameLayers.Ground, new Vector3(0f, -GroundThickness * 0.5f, -StartApron * 0.5f),
            Quaternion.Identity, new Vector3(TrackPath.GroundHalfWidth * 2f, GroundThickness, StartApron), LevelPalette.Road);
        apron.AddComponent<RoadCtrl>();
    }

    private static void BuildCurve(Transform parent, TrackSegment segment, int index)
    {
        // The cube probe reads the run's axis from a curve's yaw: 180 or more means travel is measured
        // along world z after it, less along world x. Ring and box are square, so either yaw fits them.
        bool exitAlongX = MathF.Abs(segment.End.Forward.X) > 0.5f;
        float yaw = exitAlongX ? 90f : 180f;
        var rotation = Rotations.Euler(0f, yaw, 0f);
        var obj = new SceneObject($"Curve{index}", parent)
        {
            Tag = GameTags.Curve,
            Layer = GameLayers.Ground,
        };
        obj.Transform.SetPositionAndRotation(segment.Centre, rotation);
        obj.AddComponent<RoadCtrl>();

        bool left = segment.Piece.Turn == TurnDirection.Left;
        var f = segment.Start.Forward;
        var r = segment.Start.Right;
        // The quarter of the plane around the centre that the curve sweeps through.
        float outer = TrackPath.CurveRadius + TrackPath.GroundHalfWidth;
        var quarter = (f + (left ? r : -r)) * (outer * 0.5f);
        var inverse = Quaternion.Inverse(rotation);
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = new Vector3(outer, GroundThickness, outer);
        collider.Center = Vector3.Transform(quarter, inverse) + new Vector3(0f, -GroundThickness * 0.5f, 0f);

        float startAngle = (left ? segment.Start.Yaw : segment.Start.Yaw - 90f) - yaw;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Arc(TrackPath.CurveRadius - TrackPath.GroundHalfWidth, outer, startAngle, 90f, 24);
        renderer.Material = LevelPalette.Curve;
    }

    private static Transform Group(Transform parent, string name) => new SceneObject(name, parent).Transform;

    /// <summary>A drawn box of <paramref name="size"/> whose collider fills it (none when <paramref name="layer"/> is negative).</summary>
    private static SceneObject Box(Transform parent, string name, int layer, Vector3 centre, Quaternion rotation, Vector3 size,
        Material material, bool trigger = false, string? tag = null)
    {
        var obj = new SceneObject(name, parent);
        if (tag is not null) obj.Tag = tag;
        obj.Transform.SetPositionAndRotation(centre, rotation);
        obj.Transform.LocalScale = size;
        if (layer >= 0)
        {
            obj.Layer = layer;
            var collider = obj.AddComponent<BoxCollider>();
            collider.IsTrigger = trigger;
        }
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Cube;
        renderer.Material = material;
        return obj;
    }

    /// <summary>A drawn primitive without a collider, as a child of an object.</summary>
    private static MeshRenderer Model(Transform parent, string name, PrimitiveType type, Material material, Vector3 localPosition, Vector3 scale, Quaternion? rotation = null)
    {
        var renderer = MeshRenderer.Create(name, type, material, parent);
        renderer.Transform.LocalPosition = localPosition;
        renderer.Transform.LocalScale = scale;
        renderer.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        return renderer;
    }

    private sealed record BuildContext(LevelMap Map, TrackPath Path, Transform Root)
    {
        public Transform Objects { get; } = Group(Root, "Objects");
    }
}
