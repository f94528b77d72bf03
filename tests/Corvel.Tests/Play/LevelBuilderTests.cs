/*
 * Checks the object tree that the level builder makes from a map: what is placed, where, on which
 * layer and with which components. Map() supplies one fixed two-curve track, and a test adds the
 * objects it is about. Some tests instantiate the built template to query live components or
 * physics; others watch the build through the Decorate hook, which has to be set before Build
 * because it is called while Build runs. Positions are given as s along the track, x to the side
 * and h in cube heights of W.
 */
using System.Numerics;
using Corvel.Play;

namespace Corvel.Tests.Play;

public sealed class LevelBuilderTests
{
    private const float W = LevelRig.W;

    /// <summary>
    /// With curves of radius 1, a quarter turn is about 1.57 long, so the first curve covers s 10
    /// to 11.57, the second 19.57 to 21.14, and the last straight runs on to 41.14 with the finish
    /// on it. Objects with s below 10 sit on the first straight, where s equals world z and x
    /// equals world x.
    /// </summary>
    private static LevelMap Map(params MapObject[] objects) => new()
    {
        Name = "Built",
        RoadType = RoadType.LeftAndRight,
        Track = [TrackPiece.Line(10), TrackPiece.Curve(TurnDirection.Left), TrackPiece.Line(8), TrackPiece.Curve(TurnDirection.Right), TrackPiece.Line(20)],
        Finish = 30,
        Sprint = new SprintArea { Steps = 3 },
        Objects = [.. objects],
    };

    [Fact]
    public void A_curves_yaw_tells_the_probe_which_axis_measures_travel_after_it()
    {
        using var rig = new LevelRig();
        var root = SceneObject.Instantiate(rig.Builder.Build(Map()), rig.Scene);
        // The asserts take curves[0] as the left turn and curves[1] as the right one without
        // sorting, so they also rely on the road pieces coming back in track order.
        var curves = root.GetComponentsInChildren<RoadCtrl>().Where(r => r.SceneObject.Tag == GameTags.Curve).ToArray();
        Assert.Equal(2, curves.Length);
        // The first curve leaves along world x, the second along world z.
        Assert.True(curves[0].Transform.LocalEulerAngles.Y < 180f);
        Assert.True(curves[1].Transform.LocalEulerAngles.Y >= 180f);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 0)]
    [InlineData(2, 1)]
    public void A_wall_is_a_column_of_trigger_blocks_one_per_cube_height(int height, int above)
    {
        using var rig = new LevelRig();
        var map = Map(new MapObject { Kind = MapObjectKind.Wall, S = 5, H = above, Height = height });
        var root = SceneObject.Instantiate(rig.Builder.Build(map), rig.Scene);
        // Sorting by height pairs block i with the i-th cube level, whatever order the children
        // come in.
        var blocks = root.GetComponentsInChildren<BarrierCtrl>().OrderBy(b => b.Transform.Position.Y).ToArray();
        Assert.Equal(height, blocks.Length);
        for (int i = 0; i < height; i++)
        {
            var block = blocks[i].SceneObject;
            Assert.Equal(GameLayers.WallCube, block.Layer);
            Assert.True(block.GetComponent<BoxCollider>()!.IsTrigger);
            // H lifts the whole column and W / 2 goes from a block's base to its centre: height 2
            // with above 1 gives centres at 1.5 W and 2.5 W. Together with the size check below,
            // this makes the blocks meet without gaps or overlap.
            Assert.Equal((above + i) * W + W / 2, block.Transform.Position.Y, 4);
            Assert.Equal(W, block.GetComponent<BoxCollider>()!.Bounds.Size.Y, 4);
        }
    }

    [Fact]
    public void Floors_are_cube_high_layers_each_at_the_height_of_the_cube_it_stops()
    {
        using var rig = new LevelRig();
        var map = Map(new MapObject { Kind = MapObjectKind.Floor, S = 3, Length = 2, Height = 3 });
        var root = SceneObject.Instantiate(rig.Builder.Build(map), rig.Scene);
        // Other parts of a level, such as the sprint steps, carry box colliders too, so the tag
        // picks out the floor's layers.
        var layers = root.GetComponentsInChildren<BoxCollider>().Where(b => b.SceneObject.Tag == GameTags.Floor)
            .Select(b => b.SceneObject).OrderBy(o => o.Transform.Position.Y).ToArray();
        Assert.Equal(3, layers.Length);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(GameLayers.Ground, layers[i].Layer);
            // Unlike wall blocks, floor layers are not triggers, so a ray that ignores triggers
            // still lands on them.
            Assert.False(layers[i].GetComponent<BoxCollider>()!.IsTrigger);
            Assert.Equal(i * W + W / 2, layers[i].Transform.Position.Y, 4);
        }
    }

    /// <summary>
    /// The columns are the kind, the name of the object built for it, its layer and whether its
    /// collider is a trigger. Kind and name can differ: SpeedPad is built as "SpeedUp" and Cubes as
    /// "FoodCube".
    /// </summary>
    public static TheoryData<MapObjectKind, string, int, bool> Pickups => new()
    {
        { MapObjectKind.Crystal, "Crystal", GameLayers.Crystal, true },
        { MapObjectKind.SpeedPad, "SpeedUp", GameLayers.SpeedUp, true },
        { MapObjectKind.Magnet, "Magnet", 0, false },
        { MapObjectKind.Checkpoint, "CheckPoint", 0, true },
        { MapObjectKind.Cubes, "FoodCube", GameLayers.FoodCube, false },
    };

    [Theory]
    [MemberData(nameof(Pickups))]
    public void Pickups_sit_on_their_layers_and_are_handed_to_the_scene_for_behaviour(MapObjectKind kind, string name, int layer, bool trigger)
    {
        using var rig = new LevelRig();
        var decorated = new List<(MapPart Part, SceneObject Obj)>();
        rig.Builder.Decorate = (part, obj, _) => decorated.Add((part, obj));
        var template = rig.Builder.Build(Map(new MapObject { Kind = kind, S = 4, X = 0.2f, H = 1 }));

        // Single demands exactly one decorated part besides the root, so a pickup handed over
        // twice or not at all fails here. The Cubes row sets no Count, so the default has to mean
        // one cube.
        var obj = Assert.Single(decorated, d => d.Part != MapPart.Root).Obj;
        Assert.Equal(name, obj.Name);
        Assert.Equal(layer, obj.Layer);
        Assert.Equal(trigger, obj.GetComponent<BoxCollider>()!.IsTrigger);
        // The root goes through the same hook, once, and must be the very object the template
        // carries.
        Assert.Same(template.Root, Assert.Single(decorated, d => d.Part == MapPart.Root).Obj);
        Assert.True(obj.Transform.IsChildOf(template.Root.Transform));
    }

    [Fact]
    public void The_starting_cube_template_is_the_cube_the_maps_place()
    {
        using var rig = new LevelRig();
        var cube = SceneObject.Instantiate(rig.Builder.BuildCubeTemplate());
        // This is the layer the Cubes row of Pickups expects, which ties the separately built
        // template to the cubes a map places.
        Assert.Equal(GameLayers.FoodCube, cube.Layer);
        Assert.Equal(new System.Numerics.Vector3(W), cube.GetComponent<BoxCollider>()!.Size);
        Assert.True(cube.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.NotNull(cube.GetComponentInChildren<Platform.Rendering.MeshRenderer>());
    }

    [Fact]
    public void A_checkpoint_carries_its_celebration_effect()
    {
        using var rig = new LevelRig();
        var root = SceneObject.Instantiate(rig.Builder.Build(Map(new MapObject { Kind = MapObjectKind.Checkpoint, S = 4 })), rig.Scene);
        // Inactive objects are searched as well, so the effect is found even if it waits switched
        // off until the checkpoint is reached.
        Assert.NotNull(root.GetComponentInChildren<Platform.Rendering.ParticleSystem>(includeInactive: true));
    }

    [Fact]
    public void Cube_groups_are_laid_out_along_across_or_stacked()
    {
        using var rig = new LevelRig();
        var map = Map(
            new MapObject { Kind = MapObjectKind.Cubes, S = 2, Count = 3, Layout = CubeLayout.Along },
            new MapObject { Kind = MapObjectKind.Cubes, S = 5, X = -0.2f, Count = 3, Layout = CubeLayout.Across },
            new MapObject { Kind = MapObjectKind.Cubes, S = 8, Count = 3, Layout = CubeLayout.Stack });
        var cubes = new List<Vector3>();
        // Positions are read while the template is built, and the list keeps build order: indexes
        // 0 to 2 are the Along group, 3 to 5 Across and 6 to 8 Stack. The slices below depend on
        // that order.
        rig.Builder.Decorate = (part, obj, _) => { if (part == MapPart.Cube) cubes.Add(obj.Transform.Position); };
        rig.Builder.Build(map);
        Assert.Equal(9, cubes.Count);
        Assert.All(cubes.Take(6), p => Assert.Equal(W / 2, p.Y, 4));
        // Along leaves one cube's width free between neighbours (a step of 2 W), while Across and
        // Stack set cubes edge to edge (a step of W). Rounding to four places absorbs float error
        // before the exact comparison.
        Assert.Equal(new[] { 2f, 2f + 2 * W, 2f + 4 * W }, cubes.Take(3).Select(p => MathF.Round(p.Z, 4)));
        Assert.Equal(new[] { -0.2f, -0.2f + W, -0.2f + 2 * W }.Select(v => MathF.Round(v, 4)), cubes.Skip(3).Take(3).Select(p => MathF.Round(p.X, 4)));
        Assert.Equal(new[] { W / 2, 1.5f * W, 2.5f * W }.Select(v => MathF.Round(v, 4)), cubes.Skip(6).Select(p => MathF.Round(p.Y, 4)));
    }

    /// <summary>
    /// Spacing 0 selects the default step, 2 W along and W across, and a positive spacing replaces
    /// it in the Along row. Stack climbs one cube height per crystal even with spacing 0.5. From s
    /// = 9 in steps of 0.5 the fourth crystal lands at 10.5, half a unit into the curve that starts
    /// at 10.
    /// </summary>
    public static TheoryData<CubeLayout, float, float[]> CrystalLines => new()
    {
        // layout, spacing, then s, x, h of each crystal; the line at s=9 runs on into the first curve.
        { CubeLayout.Along, 0.5f, [9f, 0.2f, 2, 9.5f, 0.2f, 2, 10f, 0.2f, 2, 10.5f, 0.2f, 2] },
        { CubeLayout.Along, 0f, [9f, 0.2f, 2, 9f + 2 * W, 0.2f, 2, 9f + 4 * W, 0.2f, 2, 9f + 6 * W, 0.2f, 2] },
        { CubeLayout.Across, 0f, [9f, 0.2f - 3 * W, 2, 9f, 0.2f - 2 * W, 2, 9f, 0.2f - W, 2, 9f, 0.2f, 2] },
        { CubeLayout.Stack, 0.5f, [9f, 0.2f, 2, 9f, 0.2f, 3, 9f, 0.2f, 4, 9f, 0.2f, 5] },
    };

    [Theory]
    [MemberData(nameof(CrystalLines))]
    public void A_crystal_line_places_one_crystal_per_position_on_the_track(CubeLayout layout, float spacing, float[] spots)
    {
        using var rig = new LevelRig();
        // Across lines are given from their first crystal, so start them far enough left to end at 0.2.
        float x = layout == CubeLayout.Across ? 0.2f - 3 * W : 0.2f;
        var map = Map(new MapObject { Kind = MapObjectKind.Crystals, S = 9, X = x, H = 2, Count = 4, Layout = layout, Spacing = spacing });
        var crystals = new List<SceneObject>();
        rig.Builder.Decorate = (part, obj, _) => { if (part == MapPart.Crystal) crystals.Add(obj); };
        rig.Builder.Build(map);

        var path = new TrackPath(map.Track);
        Assert.Equal(4, crystals.Count);
        for (int i = 0; i < 4; i++)
        {
            // Crystal i uses entries 3i to 3i + 2 of the flat array, so i = 1 reads 3, 4 and 5.
            // The expected point comes from TrackPath, so the sideways offset turns with the road
            // inside the curve; h = 2 puts the centre at 2.5 W.
            var expected = path.PoseAt(spots[3 * i]).Offset(spots[3 * i + 1], spots[3 * i + 2] * W + W / 2);
            Assert.InRange(Vector3.Distance(expected, crystals[i].Transform.Position), 0f, 1e-3f);
            Assert.Equal(GameLayers.Crystal, crystals[i].Layer);
            Assert.True(crystals[i].GetComponent<BoxCollider>()!.IsTrigger);
        }
    }

    [Fact]
    public void Puddles_and_bridges_replace_the_road_under_them()
    {
        using var rig = new LevelRig();
        var map = Map(
            new MapObject { Kind = MapObjectKind.Puddle, S = 3, Length = 1 },
            new MapObject { Kind = MapObjectKind.Bridge, S = 6, Length = 2 });
        SceneObject.Instantiate(rig.Builder.Build(map), rig.Scene);
        int mask = Layers.GetMask(GameLayers.GroundName, GameLayers.PuddleName, GameLayers.BridgeName);

        // Every hit under the puddle is the puddle itself, as the bottom cube's probe needs.
        var underPuddle = PhysicsQueries.RaycastAll(new Vector3(0f, W / 2, 3.5f), -Vector3.UnitY, 0.89f, mask);
        // Assert.All passes on an empty list, so a real hit is required first.
        Assert.NotEmpty(underPuddle);
        Assert.All(underPuddle, h => Assert.Equal(GameLayers.Puddle, h.Collider.SceneObject.Layer));

        var underBridge = PhysicsQueries.RaycastAll(new Vector3(0f, W / 2, 7f), -Vector3.UnitY, 0.89f, mask);
        // Single makes the deck the one collider of the three layers below this point; road left
        // under the bridge would show up as a second hit.
        var deck = Assert.Single(underBridge).Collider.SceneObject;
        Assert.NotNull(deck.GetComponent<BridgeCtrl>());

        // A cube at the deck's edge touches a rail with its side probe.
        Assert.True(PhysicsQueries.Raycast(new Vector3(0.2f, W / 2, 7f), Vector3.UnitX, out var rail, 0.09f, mask));
        // The ray covers x from 0.2 to 0.29 at the centre height of a bottom cube, so the rail has
        // to begin within that gap.
        Assert.Equal(GameLayers.Bridge, rail.Collider.SceneObject.Layer);
    }
}
