using Corvel.Play;

namespace Corvel.Tests.Play;

public sealed class LevelContentTests
{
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
        var environments = LevelRig.Content.BuildEnvironments();
        Assert.True(environments.Length >= 3);
        Assert.Equal(environments.Length, environments.Select(e => e._lightColor).Distinct().Count());
        Assert.Equal(environments.Length, environments.Select(e => e._SkyBox).Distinct().Count());
        foreach (var environment in environments)
        {
            var scenery = SceneObject.Instantiate(environment._Environment!, rig.Scene);
            Assert.True(scenery.GetComponentsInChildren<MeshRenderer>().Length > 20);
        }
    }

    [Fact]
    public void Scenery_keeps_clear_of_every_road_types_track()
    {
        var roads = LevelRig.Content.Roads;
        var paths = roads.RoadTypes.Select(t => new TrackPath(roads.Pieces(t).Append(TrackPiece.Line(80f)))).ToArray();
        using var rig = new LevelRig();
        foreach (var environment in LevelRig.Content.BuildEnvironments())
        {
            var scenery = SceneObject.Instantiate(environment._Environment!, rig.Scene);
            for (int i = 0; i < scenery.Transform.ChildCount; i++)
            {
                var piece = scenery.Transform.GetChild(i);
                if (piece.SceneObject.Name == "Ground") continue;
                Assert.All(paths, p => Assert.True(p.Project(piece.Position).Offset > 2f, $"{piece.SceneObject.Name} stands on a track"));
            }
        }
    }

    [Fact]
    public void Road_layouts_must_end_with_their_last_curve()
    {
        var e = Assert.Throws<LevelMapException>(() => RoadLayouts.Parse("""{ "left": [{ "turn": "left" }, { "straight": 4 }] }""", "roads.json"));
        Assert.Contains("must end with its last curve", e.Message);
        Assert.Throws<LevelMapException>(() => RoadLayouts.Parse("""{ "upwards": [] }""", "roads.json"));
    }
}
