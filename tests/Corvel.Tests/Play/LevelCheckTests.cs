/*
 * Tests whether the levels can be played, first from their map data, then from the built objects,
 * then with a simulated run. A theory takes a level number counted from 1, so its map is
 * Maps[level - 1], and those that build or walk a level use a rig of their own. TrackPath is the
 * common yardstick: PoseAt turns a distance into a pose, and Project turns a point back into a
 * distance and an offset from the centre line. Raycasts and collider bounds probe the built level,
 * while KeyPointWalker moves a runner over the key points frame by frame.
 */
using System.Numerics;
using Corvel.Play;

namespace Corvel.Tests.Play;

/// <summary>Every shipped map and every map of the content pack builds into a level the runner can play from the start to the end of the sprint area.</summary>
public sealed class LevelCheckTests
{
    private const float W = LevelRig.W;
    /// <summary>
    /// Slack for float error in positions and unit directions, small against the track's half width
    /// of 0.4.
    /// </summary>
    private const float Tolerance = 1e-3f;

    public static TheoryData<int> Levels => LevelRig.AllLevels;

    [Fact]
    public void The_content_has_ten_maps_over_all_road_types_and_three_environments_and_the_pack_ten_more_and_a_fourth()
    {
        Assert.Equal(10, LevelRig.WithPack.BuiltInMapCount);
        Assert.Equal(20, LevelRig.WithPack.Maps.Count);
        // The pack's maps follow the ten built-in ones, so Skip(10) leaves the pack alone, which
        // has to cover the road types by itself.
        Assert.Equal(Enum.GetValues<RoadType>().ToHashSet(), LevelRig.WithPack.Maps.Skip(10).Select(m => m.RoadType).ToHashSet());
        Assert.Equal(4, LevelRig.WithPack.Environments.Count);
        Assert.Equal(Enum.GetValues<RoadType>().ToHashSet(), LevelRig.WithPack.Maps.Select(m => m.RoadType).ToHashSet());
        Assert.True(LevelRig.WithPack.Environments.Count >= 3);
        // As many distinct Teaches values as maps means that no two levels share one.
        Assert.Equal(LevelRig.WithPack.Maps.Count, LevelRig.WithPack.Maps.Select(m => m.Teaches).Distinct().Count());
    }

    [Fact]
    public void Levels_grow_longer_and_their_staircases_taller()
    {
        var maps = LevelRig.WithPack.Maps;
        for (int i = 1; i < maps.Count; i++)
        {
            // Equal neighbours pass; a level just may not finish earlier or have fewer steps than
            // the one before it.
            Assert.True(maps[i].Finish >= maps[i - 1].Finish, $"{maps[i].Name} is shorter than the level before it.");
            Assert.True(maps[i].Sprint.Steps >= maps[i - 1].Sprint.Steps, $"{maps[i].Name} has fewer steps than the level before it.");
        }
        // The top step's multiplier is the first one plus the steps minus one: starting at 1, 12
        // steps end at 12. One map that gets there is enough.
        Assert.True(maps.Max(m => m.Sprint.FirstMultiplier + m.Sprint.Steps - 1) >= 12);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_track_agrees_with_the_key_points_of_its_road_type(int level)
    {
        using var rig = new LevelRig();
        var map = LevelRig.WithPack.Maps[level - 1];
        var keyPoints = rig.KeyPoints.GetKeyPoints(map.RoadType);
        var anchors = rig.KeyPoints.GetAnchorPoints(map.RoadType);
        Assert.NotNull(keyPoints);
        Assert.NotNull(anchors);
        Assert.NotEmpty(anchors);

        // The map begins with its road type's pieces and runs straight on after them.
        var layout = LevelRig.WithPack.Roads.Pieces(map.RoadType);
        Assert.Equal(layout.Select(p => p.ToString()), map.Track.Take(layout.Count).Select(p => p.ToString()));
        // A further curve would have no key points or anchor of its own, since those are looked up
        // by road type and not by map.
        Assert.All(map.Track.Skip(layout.Count), p => Assert.False(p.IsCurve));

        var path = new TrackPath(map.Track);
        var curves = path.Curves.ToArray();
        // Each curve has a key point at its start and one at its end, and one more closes the run:
        // two curves give five, with curve i at 2i and 2i + 1.
        Assert.Equal(2 * curves.Length + 1, keyPoints.Length);
        for (int i = 0; i < curves.Length; i++)
        {
            AssertPose(curves[i].Start, keyPoints[2 * i]);
            AssertPose(curves[i].End, keyPoints[2 * i + 1]);
            Assert.InRange(Vector3.Distance(curves[i].Centre, anchors[i].Transform.Position), 0f, Tolerance);
            // The runner's whole band, [-0.4, 0.4] off the centre line, lies in the curve band around the anchor.
            Assert.InRange(TrackPath.CurveRadius - TrackPath.HalfWidth, 0.6f - Tolerance, 0.6f + Tolerance);
            Assert.InRange(TrackPath.CurveRadius + TrackPath.HalfWidth, 1.4f - Tolerance, 1.4f + Tolerance);
        }
        // The runner stops at its last key point, so that must lie on the final straight, past the sprint area.
        var last = keyPoints[^1].Transform;
        var beyondEnd = last.Position - path.End.Position;
        float ahead = Vector3.Dot(beyondEnd, path.End.Forward);
        // Taking away the part along the heading leaves the sideways and vertical miss. It has to
        // vanish for the point to lie on the centre line extended past the track's end.
        Assert.InRange((beyondEnd - path.End.Forward * ahead).Length(), 0f, Tolerance);
        Assert.True(ahead > 1.4f, $"{map.Name}: the last key point lies {ahead} past the end of the track");
        Assert.InRange(Vector3.Distance(path.End.Forward, last.Forward), 0f, Tolerance);
        // A straight track starts at the origin, so its centre line stays within path.Length of
        // it. An anchor more than 1.4 beyond that is out of the curve band's reach from the whole
        // line.
        if (curves.Length == 0)
            Assert.True(Vector3.Distance(anchors[0].Transform.Position, Vector3.Zero) > 1.4f + path.Length, "a straight road's anchor must never put the runner in curve mode");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_ground_is_continuous_from_the_start_to_the_end_of_the_sprint_area(int level)
    {
        using var rig = new LevelRig();
        var map = LevelRig.WithPack.Maps[level - 1];
        rig.Instantiate(level);
        var path = new TrackPath(map.Track);
        var bridges = map.Objects.Where(o => o.Kind == MapObjectKind.Bridge).ToArray();
        // The bridge layer is left out, so over a bridge the ray has to find something on the
        // ground or puddle layer; a hit on a rail does not count.
        int mask = Layers.GetMask(GameLayers.GroundName, GameLayers.PuddleName);

        // Sampling stops 0.01 short of the end, so no ray falls on the last collider's very edge.
        for (float s = 0f; s <= map.SprintEnd - 0.01f; s += 0.05f)
        {
            var pose = path.PoseAt(s);
            var segment = path.SegmentAt(s);
            // Over a bridge the outer lines at -0.4 and 0.4 may lack ground, so the centre line
            // alone is sampled there. Both ends of the bridge count as part of it.
            bool onBridge = bridges.Any(b => s >= b.S && s <= b.S + b.Length);
            foreach (float x in onBridge ? [0f] : new[] { -TrackPath.HalfWidth, 0f, TrackPath.HalfWidth })
            {
                var from = pose.Offset(x, 5f);
                Assert.True(PhysicsQueries.Raycast(from, -Vector3.UnitY, out var hit, 10f, mask, QueryTriggerInteraction.Ignore),
                    $"{map.Name}: no ground at s={s:0.00}, x={x}");
                // Within 0.05 of a seam the ray may meet the neighbouring straight piece, so the
                // tag is checked inside the curve proper.
                if (x == 0f && segment.IsCurve && s > segment.StartDistance + 0.05f && s < segment.EndDistance - 0.05f)
                    Assert.Equal(GameTags.Curve, hit.Collider.SceneObject.Tag);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_finish_line_comes_before_the_steps_and_the_GameOver_marker_ends_the_sprint_area(int level)
    {
        using var rig = new LevelRig();
        var map = LevelRig.WithPack.Maps[level - 1];
        var root = rig.Instantiate(level);
        var path = new TrackPath(map.Track);

        var finish = root.Transform.Find("FinishingLine")!.SceneObject;
        Assert.Equal(GameTags.FinishingLine, finish.Tag);
        Assert.Equal(GameLayers.Ground, finish.Layer);
        float finishAt = path.Project(finish.Transform.Position).Distance;

        // Sorting along the track makes k the step's place in the staircase, which the multiplier
        // and height checks below rely on.
        var steps = root.GetComponentsInChildren<GroundCtrl>().OrderBy(g => path.Project(g.Transform.Position).Distance).ToArray();
        Assert.Equal(map.Sprint.Steps, steps.Length);
        float previousTop = 0f;
        for (int k = 0; k < steps.Length; k++)
        {
            var step = steps[k];
            Assert.Equal(GameTags.Grade, step.SceneObject.Tag);
            Assert.Equal(GameLayers.Ground, step.SceneObject.Layer);
            Assert.Equal(map.Sprint.FirstMultiplier + k, step.Multiplier);
            var bounds = step.SceneObject.GetComponent<BoxCollider>()!.Bounds;
            // previousTop starts at 0, the road surface, so the tops must climb W, 2 W, 3 W and so
            // on. A rise of one cube is what makes each step stop one layer of the stack.
            Assert.InRange(bounds.Max.Y - previousTop, W - Tolerance, W + Tolerance);
            previousTop = bounds.Max.Y;
            // The step's position is its centre, so half its length back gives its front edge. The
            // marker's start is found the same way from RunOut.
            float stepStart = path.Project(step.Transform.Position).Distance - map.Sprint.StepLength * 0.5f;
            Assert.True(stepStart > finishAt, $"{map.Name}: step {k + 1} begins at {stepStart}, not after the finish line at {finishAt}");
        }

        var markers = root.GetComponentsInChildren<BoxCollider>().Where(b => b.SceneObject.Name == GameTags.GameOverMarker).ToArray();
        var marker = Assert.Single(markers).SceneObject;
        Assert.Equal(GameTags.FinishingLine, marker.Tag);
        Assert.Equal(GameLayers.Ground, marker.Layer);
        var markerBounds = marker.GetComponent<BoxCollider>()!.Bounds;
        // The marker is level with the last step, so a stack runs onto it without meeting another
        // rise.
        Assert.InRange(markerBounds.Max.Y, previousTop - Tolerance, previousTop + Tolerance);
        float markerStart = path.Project(marker.Transform.Position).Distance - map.Sprint.RunOut * 0.5f;
        Assert.InRange(markerStart, map.SprintStepsEnd - Tolerance, map.SprintStepsEnd + Tolerance);

        // Nothing the cubes stand on lies past the marker.
        float markerEnd = markerStart + map.Sprint.RunOut;
        foreach (var ground in root.GetComponentsInChildren<BoxCollider>().Where(b => b.SceneObject.Layer == GameLayers.Ground))
            Assert.True(path.Project(ground.Bounds.Center).Distance <= markerEnd + Tolerance, $"{map.Name}: {ground.SceneObject.Name} lies past the end of the sprint area");

        // A cube that survives the staircase finds the marker with the bottom cube's downward probe.
        var probeFrom = path.PoseAt(map.SprintStepsEnd + 0.3f).Offset(0f, previousTop + W * 0.5f);
        var hits = PhysicsQueries.RaycastAll(probeFrom, -Vector3.UnitY, (W * 0.5f - 0.01f) + 4f * W, Layers.GetMask(GameLayers.GroundName));
        Assert.Contains(hits, h => h.Collider.SceneObject == marker);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_cube_or_crystal_is_buried_in_a_wall_or_a_floor(int level)
    {
        var map = LevelRig.WithPack.Maps[level - 1];
        float groundWidth = TrackPath.GroundHalfWidth * 2f;
        var blocks = map.Objects.Where(o => o.Kind is MapObjectKind.Wall or MapObjectKind.Floor).ToArray();
        foreach (var item in map.Objects.Where(o => o.Kind is MapObjectKind.Cubes or MapObjectKind.Crystal or MapObjectKind.Crystals))
        {
            // Spots expands a group into the place of each cube or crystal, so a long line is
            // tested at its far end as well.
            foreach (var (s, x, h) in item.Spots(W))
            {
                foreach (var block in blocks)
                {
                    // A width of 0 stands for the full width of the ground.
                    float halfWidth = (block.Width > 0f ? block.Width : groundWidth) * 0.5f;
                    // Two boxes overlap sideways when their centres are closer than the sum of
                    // their half widths. Taking off Tolerance lets an item touch a block's side.
                    bool across = MathF.Abs(x - block.X) < halfWidth + W * 0.5f - Tolerance;
                    // A wall is one cube deep and fills the heights from H up to H + Height: H = 1
                    // with Height 2 blocks h 1 and 2 but leaves 0 and 3 free. A floor runs from S
                    // to S + Length, widened here by half a cube at both ends, and fills every
                    // height below Height, so an item at h = Height rests on top.
                    bool buried = block.Kind == MapObjectKind.Wall
                        ? MathF.Abs(s - block.S) < W - Tolerance && across && h >= block.H && h < block.H + block.Height
                        : s > block.S - W * 0.5f + Tolerance && s < block.S + block.Length + W * 0.5f - Tolerance && across && h < block.Height;
                    Assert.False(buried, $"{map.Name}: the {item.Kind} at s={s}, x={x}, h={h} lies inside the {block}");
                }
            }
        }
    }

    public static TheoryData<int, float> LevelsAndLines
    {
        // Pairs each level with the left edge, the centre and the right edge of the runner's band,
        // because the inner and outer lines take a curve at different radii.
        get
        {
            var data = new TheoryData<int, float>();
            foreach (int level in LevelRig.AllLevels)
                foreach (float x in new[] { -TrackPath.HalfWidth, 0f, TrackPath.HalfWidth })
                    data.Add(level, x);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(LevelsAndLines))]
    public void A_runner_holding_its_line_follows_the_key_points_on_the_track_to_the_end_of_the_sprint_area(int level, float line)
    {
        using var rig = new LevelRig();
        var map = LevelRig.WithPack.Maps[level - 1];
        var path = new TrackPath(map.Track);
        var walker = new KeyPointWalker(rig.KeyPoints.GetKeyPoints(map.RoadType)!, rig.KeyPoints.GetAnchorPoints(map.RoadType)!, new Vector3(line, 0f, 0f));
        const float dt = 1f / 60f;
        float travelled = 0f;
        // Counts steps so that a runner who stalls fails the test instead of looping forever: with
        // SprintEnd at 30 the bound is 60 * (10 + 15) = 1500 frames, or 25 seconds.
        int frames = 0;
        while (travelled < map.SprintEnd)
        {
            walker.Step(dt);
            var (distance, offset) = path.Project(walker.Position);
            // The edge lines already run at the full half width, so 0.03 is all the drift that
            // stepping through a curve may add.
            Assert.True(offset <= TrackPath.HalfWidth + 0.03f,
                $"{map.Name}: the runner on line {line} left the track at s={distance:0.00} ({offset:0.000} off the centre line)");
            // travelled holds the furthest distance so far. The 0.2 allows a small step back in
            // the projection, while a real turn back fails.
            Assert.True(distance + 0.2f >= travelled, $"{map.Name}: the runner went back along the track at s={distance:0.00}");
            travelled = Math.Max(travelled, distance);
            // About twice the time the runner needs at its pace: a long map gets its own bound.
            Assert.True(++frames < 60 * (10 + map.SprintEnd / 2), $"{map.Name}: the runner did not reach the end of the sprint area");
        }
        // The end lies on the final straight, so a walker still turning here would have missed the
        // end of its last curve.
        Assert.False(walker.IsTurning);
        // Every curve ends on a world axis, so the last heading is exactly the track's.
        Assert.Equal(Rotations.Wrap360(path.End.Yaw), Rotations.Wrap360(walker.Yaw), 3);
    }

    /// <summary>
    /// Compares two direction vectors rather than angles, so 0 and 360 degrees cannot differ.
    /// Forward and Right together fix the full orientation, roll included.
    /// </summary>
    private static void AssertPose(TrackPose expected, SceneObject point)
    {
        Assert.InRange(Vector3.Distance(expected.Position, point.Transform.Position), 0f, Tolerance);
        Assert.InRange(Vector3.Distance(expected.Forward, point.Transform.Forward), 0f, Tolerance);
        Assert.InRange(Vector3.Distance(expected.Right, point.Transform.Right), 0f, Tolerance);
    }
}
