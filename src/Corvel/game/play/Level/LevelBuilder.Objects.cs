/*
 * Builds the things that lie on the track, one map object at a time, as children of the context's
 * Objects group. BuildObject picks a method by kind; that method asks the path for a pose at the
 * object's distance, shifts it sideways and up, and adds colliders, layers and drawn parts there.
 * Long objects take the pose at the middle of their length, because a box is placed by its centre.
 * Where a kind has a MapPart, the finished object goes to Decorate last, so the callback sees it
 * placed and complete.
 */
using System.Numerics;

namespace Corvel.Play;

public sealed partial class LevelBuilder
{
    private const float RailThickness = 0.04f;
    private const float RailHeight = 0.8f;
    private const float DefaultBridgeWidth = 0.5f;

    private void BuildObject(BuildContext c, MapObject o)
    {
        switch (o.Kind)
        {
            case MapObjectKind.Cubes: BuildCubes(c, o); break;
            case MapObjectKind.Wall: BuildWall(c, o); break;
            case MapObjectKind.Floor: BuildFloor(c, o); break;
            case MapObjectKind.Bridge: BuildBridge(c, o); break;
            case MapObjectKind.Puddle: BuildPuddle(c, o); break;
            case MapObjectKind.Crystal:
            case MapObjectKind.Crystals:
                // Spots turns the map entry into single places: distance along the track, sideways
                // offset and height in cubes. One crystal and a whole group therefore share this
                // path.
                foreach (var (s, x, h) in o.Spots(W)) BuildCrystal(c, s, x, h);
                break;
            case MapObjectKind.Magnet: BuildMagnet(c, o); break;
            case MapObjectKind.SpeedPad: BuildSpeedPad(c, o); break;
            case MapObjectKind.Checkpoint: BuildCheckpoint(c, o); break;
            case MapObjectKind.Turntable: BuildTurntable(c, o); break;
            // A kind without a case stops the build with the map's name instead of leaving a
            // silent hole in the level.
            default: throw new LevelMapException($"Level map '{c.Map.Name}': cannot build {o}.");
        }
    }

    /// <summary>
    /// A width of zero or less counts as not given: 0 yields the fallback, while 0.3 is kept.
    /// </summary>
    private static float WidthOf(MapObject o, float fallback) => o.Width > 0f ? o.Width : fallback;

    private void BuildCubes(BuildContext c, MapObject o)
    {
        var group = Group(c.Objects, $"Cubes@{o.S:0.##}");
        foreach (var (s, x, h) in o.Spots(W))
        {
            // Each cube asks for its own pose, so a group that runs along a curve turns with the
            // track.
            var pose = c.Path.PoseAt(s);
            var cube = CreateCube(group);
            // The pose lies on the road surface and a cube is placed by its centre, hence the
            // extra half edge: with W = 0.2, h = 2 gives 0.4 + 0.1 = 0.5, so the cube rests on the
            // top of the one below.
            cube.Transform.SetPositionAndRotation(pose.Offset(x, h * W + W * 0.5f), pose.Rotation);
            // Cubes on the road cast a soft shadow; those stacked on others would cast theirs into the cube below.
            if (h == 0) BlobShadow.Add(cube.Transform, W * 0.5f, W * 1.5f);
            Decorate?.Invoke(MapPart.Cube, cube, c.Map);
        }
    }

    /// <summary>
    /// The cube on its own, as a template: the same cube the maps place, for the runner's starting stack.
    /// <see cref="Decorate"/> is not called for it (the caller gives it its behaviour).
    /// </summary>
    public ObjectTemplate BuildCubeTemplate()
    {
        // The root gets neither pose nor shadow here, but it is kinematic like a map cube until
        // something releases it.
        var template = new ObjectTemplate("FoodCube");
        DressCube(template.Root);
        return template;
    }

    private SceneObject CreateCube(Transform parent)
    {
        var cube = new SceneObject("FoodCube", parent);
        DressCube(cube);
        return cube;
    }

    /// <summary>
    /// Shared by map cubes and the template, so that a change here reaches both and the starting
    /// stack keeps matching the collected cubes.
    /// </summary>
    private void DressCube(SceneObject cube)
    {
        cube.Layer = GameLayers.FoodCube;
        // The edge goes to the collider and the drawn child separately, not into the cube's own
        // scale; change both together or the shape seen and the shape hit drift apart.
        cube.AddComponent<BoxCollider>().Size = new Vector3(W);
        // A map cube waits where it lies; collecting it makes it a falling body of the stack.
        cube.AddComponent<Rigidbody>().IsKinematic = true;
        Model(cube.Transform, "Model", PrimitiveType.Cube, LevelPalette.Cube, Vector3.Zero, new Vector3(W));
    }

    private void BuildWall(BuildContext c, MapObject o)
    {
        var pose = c.Path.PoseAt(o.S);
        var wall = Group(c.Objects, $"Wall@{o.S:0.##}");
        float width = WidthOf(o, TrackPath.GroundHalfWidth * 2f);
        // One block per cube height: each block takes only the stacked cube at its own height.
        for (int i = 0; i < o.Height; i++)
        {
            // H lifts the whole wall: H = 1 with Height = 2 gives blocks at levels 1 and 2,
            // leaving one cube of open space beneath.
            int h = o.H + i;
            // As a trigger the block reports the contact without physically holding back the
            // stack.
            var block = Box(wall, $"WallBlock{i}", GameLayers.WallCube, pose.Offset(o.X, h * W + W * 0.5f), pose.Rotation,
                new Vector3(width, W, W), LevelPalette.Wall, trigger: true);
            block.AddComponent<BarrierCtrl>();
        }
    }

    private void BuildFloor(BuildContext c, MapObject o)
    {
        // One pose serves the whole length, so the box stays straight: S = 10 with Length = 4 is
        // centred at 12 and covers 10 to 14.
        var pose = c.Path.PoseAt(o.S + o.Length * 0.5f);
        var floor = Group(c.Objects, $"Floor@{o.S:0.##}");
        // Without a width in the map, the floor spans the full road.
        float width = WidthOf(o, TrackPath.GroundHalfWidth * 2f);
        // Stacked one cube high each, so that each layer's front face knocks off the cube at its height.
        for (int i = 0; i < o.Height; i++)
            Box(floor, $"FloorBlock{i}", GameLayers.Ground, pose.Offset(o.X, i * W + W * 0.5f), pose.Rotation,
                new Vector3(width, W, o.Length), LevelPalette.Floor, tag: GameTags.Floor);
    }

    private void BuildBridge(BuildContext c, MapObject o)
    {
        var pose = c.Path.PoseAt(o.S + o.Length * 0.5f);
        var bridge = new SceneObject($"Bridge@{o.S:0.##}", c.Objects);
        // The root is placed but not scaled, so the parts below keep the world sizes given to
        // them.
        bridge.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        bridge.AddComponent<BridgeCtrl>();
        float width = WidthOf(o, DefaultBridgeWidth);
        // Sunk by half its thickness, the deck has its top at height 0, flush with the road on
        // both sides. BuildTrack leaves out the road from S to S + Length, so the deck is the only
        // ground there.
        var deck = Box(bridge.Transform, "Deck", GameLayers.Ground, pose.Offset(o.X, -GroundThickness * 0.5f), pose.Rotation,
            new Vector3(width, GroundThickness, o.Length), LevelPalette.BridgeDeck);
        deck.AddComponent<BridgeCtrl>();
        // The side probes of a stacked cube that strays off the deck meet a rail and lose the cube.
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            // The rail's inner face touches the deck's edge: a width of 0.5 puts its centre 0.25 +
            // 0.02 = 0.27 from the deck's middle.
            float x = o.X + side * (width * 0.5f + RailThickness * 0.5f);
            Box(bridge.Transform, side < 0f ? "RailLeft" : "RailRight", GameLayers.Bridge, pose.Offset(x, RailHeight * 0.5f), pose.Rotation,
                new Vector3(RailThickness, RailHeight, o.Length), LevelPalette.Rail);
        }
        // Layer -1 makes Box skip the collider, so the water is only drawn. It is centred on the
        // track, not on the deck's offset, and is twice as wide as the road.
        Box(bridge.Transform, "Water", -1, pose.Offset(0f, -0.6f), pose.Rotation,
            new Vector3(TrackPath.GroundHalfWidth * 4f, 0.02f, o.Length), LevelPalette.Water);
    }

    private static void BuildPuddle(BuildContext c, MapObject o)
    {
        // The puddle fills the gap that BuildTrack leaves from S to S + Length, so both must keep
        // using the same range.
        var pose = c.Path.PoseAt(o.S + o.Length * 0.5f);
        // Solid and level with the road: the cubes ride over it, and the stack's own logic sinks them.
        Box(c.Objects, $"Puddle@{o.S:0.##}", GameLayers.Puddle, pose.Offset(0f, -GroundThickness * 0.5f), pose.Rotation,
            new Vector3(TrackPath.GroundHalfWidth * 2f, GroundThickness, o.Length), LevelPalette.Puddle);
    }

    private void BuildCrystal(BuildContext c, float s, float x, int h)
    {
        var pose = c.Path.PoseAt(s);
        var crystal = new SceneObject("Crystal", c.Objects) { Layer = GameLayers.Crystal };
        crystal.Transform.SetPositionAndRotation(pose.Offset(x, h * W + W * 0.5f), pose.Rotation);
        var trigger = crystal.AddComponent<BoxCollider>();
        // A little smaller than a cube cell, so triggers in neighbouring cells do not touch: at W
        // = 0.2 they are 0.18 wide and 0.02 apart.
        trigger.Size = new Vector3(W * 0.9f);
        trigger.IsTrigger = true;
        // Only the drawn child is turned by 45 degrees; the trigger stays square to the track.
        Model(crystal.Transform, "Model", PrimitiveType.Cube, LevelPalette.Crystal, Vector3.Zero, new Vector3(W * 0.5f, W * 0.8f, W * 0.5f),
            Rotations.Euler(0f, 45f, 0f));
        Decorate?.Invoke(MapPart.Crystal, crystal, c.Map);
    }

    private void BuildMagnet(BuildContext c, MapObject o)
    {
        var pose = c.Path.PoseAt(o.S);
        // Found by physical contact, so a solid box.
        var magnet = new SceneObject("Magnet", c.Objects);
        magnet.Transform.SetPositionAndRotation(pose.Offset(o.X, o.H * W + W * 0.5f), pose.Rotation);
        magnet.AddComponent<BoxCollider>().Size = new Vector3(W);
        // The parts form a horseshoe that opens downwards and stays inside the collider's cube.
        // The arms' outer sides are flush with the body's ends, 0.35 W + 0.15 W = 0.5 W from the
        // middle.
        Model(magnet.Transform, "Body", PrimitiveType.Cube, LevelPalette.Magnet, new Vector3(0f, W * 0.3f, 0f), new Vector3(W, W * 0.3f, W * 0.3f));
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            Model(magnet.Transform, "Arm", PrimitiveType.Cube, LevelPalette.Magnet, new Vector3(side * W * 0.35f, -W * 0.05f, 0f), new Vector3(W * 0.3f, W * 0.5f, W * 0.3f));
            // The tip starts where the arm ends, at -0.3 W, so the two meet without overlapping.
            Model(magnet.Transform, "Tip", PrimitiveType.Cube, LevelPalette.MagnetTip, new Vector3(side * W * 0.35f, -W * 0.38f, 0f), new Vector3(W * 0.3f, W * 0.16f, W * 0.3f));
        }
        Decorate?.Invoke(MapPart.Magnet, magnet, c.Map);
    }

    private void BuildSpeedPad(BuildContext c, MapObject o)
    {
        var pose = c.Path.PoseAt(o.S);
        float width = WidthOf(o, 0.6f);
        var pad = new SceneObject("SpeedUp", c.Objects) { Layer = GameLayers.SpeedUp };
        pad.Transform.SetPositionAndRotation(pose.Offset(o.X, 0f), pose.Rotation);
        // Flat to look at, but tall enough for the bottom cube to enter.
        var trigger = pad.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(width, W * 1.5f, 0.4f);
        // Raised by half its height, the trigger stands on the road instead of reaching into it:
        // with W = 0.2 it covers heights 0 to 0.3.
        trigger.Center = new Vector3(0f, W * 0.75f, 0f);
        trigger.IsTrigger = true;
        Model(pad.Transform, "Pad", PrimitiveType.Cube, LevelPalette.SpeedPad, new Vector3(0f, 0.005f, 0f), new Vector3(width, 0.01f, 0.4f));
        // Two marks, 0.08 before and behind the pad's middle. Their tops lie at 0.0145, above the
        // pad's top at 0.01, so they are not buried in it.
        for (int i = 0; i < 2; i++)
            Model(pad.Transform, "Arrow", PrimitiveType.Cube, LevelPalette.Road, new Vector3(0f, 0.012f, -0.08f + i * 0.16f), new Vector3(width * 0.4f, 0.005f, 0.05f),
                Rotations.Euler(0f, 45f, 0f));
        Decorate?.Invoke(MapPart.SpeedPad, pad, c.Map);
    }

    private void BuildCheckpoint(BuildContext c, MapObject o)
    {
        var pose = c.Path.PoseAt(o.S);
        var checkpoint = new SceneObject("CheckPoint", c.Objects);
        checkpoint.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        // The extra 0.1 puts each post's centre 0.05 outside the road's edge, so the posts stand
        // clear of the lane and the trigger covers its full width.
        float span = TrackPath.GroundHalfWidth * 2f + 0.1f;
        var trigger = checkpoint.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(span, 1.2f, 0.1f);
        // Half the trigger's height, so it reaches from the road up to the bar.
        trigger.Center = new Vector3(0f, 0.6f, 0f);
        trigger.IsTrigger = true;
        foreach (float side in stackalloc[] { -1f, 1f })
            Model(checkpoint.Transform, "Post", PrimitiveType.Cube, LevelPalette.Checkpoint, new Vector3(side * span * 0.5f, 0.6f, 0f), new Vector3(0.05f, 1.2f, 0.05f));
        // The added 0.05 is one post's thickness, which brings the bar's ends flush with the
        // posts' outer sides.
        Model(checkpoint.Transform, "Bar", PrimitiveType.Cube, LevelPalette.Checkpoint, new Vector3(0f, 1.2f, 0f), new Vector3(span + 0.05f, 0.08f, 0.05f));
        var effect = new SceneObject("Effect", checkpoint.Transform);
        effect.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        // The confetti is only configured here, at the height of the bar; this method does not
        // start it.
        var particles = effect.AddComponent<ParticleSystem>();
        particles.Kind = ParticleKind.Confetti;
        particles.Count = 60;
        particles.Colors = [new Color(1f, 0.3f, 0.3f), new Color(1f, 0.85f, 0.2f), new Color(0.3f, 0.7f, 1f), new Color(0.5f, 0.9f, 0.4f)];
        Decorate?.Invoke(MapPart.Checkpoint, checkpoint, c.Map);
    }

    private static void BuildTurntable(BuildContext c, MapObject o)
    {
        var pose = c.Path.PoseAt(o.S);
        var turntable = new SceneObject("Turntable", c.Objects);
        turntable.Transform.SetPositionAndRotation(pose.Offset(o.X, 0f), pose.Rotation);
        // The behaviour is attached directly, as this kind is not passed to Decorate.
        turntable.AddComponent<TurntableCtrl>();
        // The disc and figures are children without colliders, so they turn with the turntable and
        // do not obstruct the stack.
        Model(turntable.Transform, "Disc", PrimitiveType.Cylinder, LevelPalette.Turntable, new Vector3(0f, 0.03f, 0f), new Vector3(0.8f, 0.03f, 0.8f));
        Model(turntable.Transform, "Figure", PrimitiveType.Cube, LevelPalette.Crystal, new Vector3(0.2f, 0.2f, 0f), new Vector3(0.2f, 0.3f, 0.2f));
        Model(turntable.Transform, "Figure", PrimitiveType.Sphere, LevelPalette.Magnet, new Vector3(-0.2f, 0.15f, 0.1f), new Vector3(0.2f));
    }
}
