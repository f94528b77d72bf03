/*
 * Tests the content around the maps: the order of the level templates, the environments' looks,
 * the scenery along the road and the parsing of road layouts. Scenery is tested in two stages.
 * SceneryPlanner.Plan works out places from the map alone, so coverage and repeatability need no
 * scene, while RoadScenery.Plant puts an environment's figures into an instantiated level, whose
 * meshes are then measured against the track. Planted levels are destroyed before the next
 * environment is tried.
 */
using System.Numerics;
using Corvel.Play;

namespace Corvel.Tests.Play;

public sealed class LevelContentTests
{
    /// <summary>
    /// The game picks a template with level % count, while maps are listed from level 1, so the
    /// last map has to come first: level 10 picks index 0, which must hold Maps[9], and level 11
    /// wraps to index 1 and Maps[0].
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(9, 9)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(20, 0)]
    public void Templates_are_ordered_for_the_level_mod_count_pick(int level, int index)
    {
        // The shipped maps alone, as the game plays without the content pack.
        using var rig = new LevelRig();
        var content = Corvel.Tests.Harness.GameHarness.SharedContent;
        var templates = content.BuildTemplates(rig.Builder);
        Assert.Equal(10, templates.Length);
        Assert.Equal(index, level % templates.Length);
        int playedMap = (level - 1) % templates.Length;
        Assert.Equal(content.Maps[playedMap].Name, templates[index].Name);
    }

    [Fact]
    public void Each_environment_has_its_own_light_sky_and_scenery()
    {
        using var rig = new LevelRig();
        var environments = LevelRig.WithPack.BuildEnvironments();
        Assert.True(environments.Length >= 4);
        Assert.Equal(environments.Length, environments.Select(e => e._lightColor).Distinct().Count());
        Assert.Equal(environments.Length, environments.Select(e => e._SkyBox).Distinct().Count());
        var looks = new List<string>();
        foreach (var environment in environments)
        {
            Assert.NotNull(environment._SkyBox!.Ground);
            Assert.Equal(SceneryPlanner.GroundHeight, environment._SkyBox.GroundHeight);
            // Planting the same level for each environment leaves the scenery as the one thing
            // that can make the looks differ.
            var map = rig.Instantiate(1);
            map.GetComponent<RoadScenery>()!.Plant(environment._Scenery);
            var renderers = map.Transform.Find(SceneryKit.GroupName)!.SceneObject.GetComponentsInChildren<MeshRenderer>();
            Assert.True(renderers.Length > 100, $"{renderers.Length} scenery pieces along level 1");
            // A look is the sorted set of mesh and colour pairs, so the number and order of pieces
            // do not count. Two environments that differ just in how densely they are planted
            // would fail.
            looks.Add(string.Join(",", renderers.Select(r => $"{r.Mesh!.Name}/{r.Material!.Color}").Distinct().Order()));
            SceneObject.DestroyImmediate(map);
        }
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(LevelRig.AllLevels), MemberType = typeof(LevelRig))]
    public void Scenery_lines_the_whole_road_on_both_sides_and_never_stands_on_the_track(int level)
    {
        var map = LevelRig.WithPack.Maps[level - 1];
        var path = new TrackPath(map.Track);
        var places = SceneryPlanner.Plan(map).Places;
        // Both sides of every stretch of the road, from the start to the end of the sprint area.
        for (float s = 0f; s < path.Length; s += 6f)
            foreach (float side in new[] { -1f, 1f })
            {
                var pose = path.PoseAt(s);
                bool lined = places.Any(p =>
                {
                    var d = p.Position - pose.Position;
                    // Split along the road's own axes: within 6 ahead or behind, and up to 8 out
                    // on the wanted side. Multiplying by side turns the left into positive
                    // numbers. Samples are 6 apart, so neighbouring windows overlap.
                    return MathF.Abs(Vector3.Dot(d, pose.Forward)) < 6f && Vector3.Dot(d, pose.Right) * side is > 0f and < 8f;
                });
                Assert.True(lined, $"level {level}: no scenery on the {(side < 0 ? "left" : "right")} at s = {s}");
            }
        // Every piece of every environment's figures keeps off the road, whatever stretch of it lies nearest.
        using var rig = new LevelRig();
        foreach (var environment in LevelRig.WithPack.BuildEnvironments())
        {
            var root = rig.Instantiate(level);
            root.GetComponent<RoadScenery>()!.Plant(environment._Scenery);
            foreach (var renderer in root.Transform.Find(SceneryKit.GroupName)!.SceneObject.GetComponentsInChildren<MeshRenderer>())
            {
                var t = renderer.Transform;
                var (min, max) = renderer.Mesh!.LocalBounds();
                // Radius of a circle around the piece that holds at any turn about the vertical:
                // the larger scaled half extent times the square root of 2. Half extents of 0.5
                // and 0.3 give 0.71, more than the true corner distance of 0.58.
                float reach = MathF.Max(MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)) * t.LossyScale.X, MathF.Max(MathF.Abs(min.Z), MathF.Abs(max.Z)) * t.LossyScale.Z) * MathF.Sqrt(2f);
                float offset = path.Project(t.Position).Offset;
                Assert.True(offset - reach > TrackPath.GroundHalfWidth,
                    $"level {level}: a {renderer.Mesh.Name} {reach:0.00} wide at {offset:0.00} from the centre line reaches the track");
            }
            SceneObject.DestroyImmediate(root);
        }
    }

    [Fact]
    public void A_level_is_planted_the_same_every_time_and_levels_differ()
    {
        var maps = LevelRig.WithPack.Maps;
        // The second plan comes from a map read afresh from its file, so the places must follow
        // from the map's content and not from the instance or shared random state.
        Assert.Equal(SceneryPlanner.Plan(maps[0]).Places, SceneryPlanner.Plan(LevelMapReader.Read(LevelMapJson(maps[0]), "copy")).Places);
        var first = SceneryPlanner.Plan(maps[0]).Places.Take(20).ToArray();
        // Levels are compared with the first one, not with each other, and over their first 20
        // places, so a mere difference in length does not count.
        Assert.All(maps.Skip(1), m => Assert.NotEqual(first, SceneryPlanner.Plan(m).Places.Take(20).ToArray()));
    }

    /// <summary>
    /// Finds the file by the map's name, so it works for maps whose file is named after them in the
    /// copied content folder.
    /// </summary>
    private static string LevelMapJson(LevelMap map) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Levels", "Maps", map.Name + ".json"));

    [Fact]
    public void Road_layouts_must_end_with_their_last_curve()
    {
        var e = Assert.Throws<LevelMapException>(() => RoadLayouts.Parse("""{ "left": [{ "turn": "left" }, { "straight": 4 }] }""", "roads.json"));
        Assert.Contains("must end with its last curve", e.Message);
        // A key that names no road type is refused as well, even with an empty list of pieces.
        Assert.Throws<LevelMapException>(() => RoadLayouts.Parse("""{ "upwards": [] }""", "roads.json"));
    }
}
