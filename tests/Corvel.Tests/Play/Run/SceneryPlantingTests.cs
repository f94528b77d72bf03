/*
 * Builds the same level twice, first without a renderer and then with one, to show that CreateMap
 * plants scenery only when the engine draws.
 */
using Corvel.Play;

namespace Corvel.Tests.Play.Run;

public sealed class SceneryPlantingTests
{
    /// <summary>
    /// Its presence as the engine's renderer is enough to switch planting on; no picture is needed.
    /// </summary>
    private sealed class DrawsNothing : IFrameRenderer
    {
        public void Render(Engine engine) { }
    }

    [Fact]
    public void A_level_is_planted_in_its_environment_when_the_engine_draws_and_left_bare_headless()
    {
        using var rig = new RunRig(level: 6);
        Assert.Null(rig.Scene._GameMapLevel!.Transform.Find(SceneryKit.GroupName));

        rig.Host.Engine.Renderer = new DrawsNothing();
        rig.Scene.CreateMap();

        var group = rig.Scene._GameMapLevel!.Transform.Find(SceneryKit.GroupName);
        Assert.NotNull(group);
        Assert.True(group.ChildCount > 100, $"{group.ChildCount} scenery pieces");
        // Level 6 opens the second chapter: the desert's figures, not the meadow's.
        Assert.Equal(1, rig.Scene._EnvironmentId);
        var colours = group.SceneObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.Material!.Color).ToHashSet();
        var desert = LevelRig.Content.BuildEnvironments()[1]._Scenery!;
        // Plants the same plan again under a separate parent. Comparing colours as sets ignores
        // the order and number of pieces.
        var expected = desert.Plant(rig.Scene._GameMapLevel.GetComponent<RoadScenery>()!.Plan!, new SceneObject("Check").Transform);
        Assert.Equal(expected.GetComponentsInChildren<MeshRenderer>().Select(r => r.Material!.Color).ToHashSet(), colours);
    }
}
