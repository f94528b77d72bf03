/*
 * Follows the shadows of cubes on the map and of the player's stack through a headless run. A map
 * cube carries its own child named Shadow, which goes off once the cube joins _ListEatCubes, while
 * the stack and the rider have two shadows under the player that follow the bottom and top cubes.
 */
using System.Numerics;
using Corvel.Play;

namespace Corvel.Tests.Play.Run;

public sealed class ShadowTests
{
    /// <summary>
    /// Null for a cube without such a child, which is why the test filters the cubes before using
    /// the result.
    /// </summary>
    private static SceneObject? ShadowOf(CubeCtrl cube) => cube.Transform.Find("Shadow")?.SceneObject;

    [Fact]
    public void A_map_cube_casts_a_shadow_on_the_road_until_it_is_collected()
    {
        using var rig = new RunRig(StraightLevel.Level, extraCubes: 10, content: StraightLevel.Content());
        var cubes = rig.Scene._GameMapLevel!.cubeCtrls!;
        var onRoad = cubes.Where(c => ShadowOf(c) is not null).ToArray();
        Assert.NotEmpty(onRoad);
        foreach (var cube in onRoad)
        {
            var shadow = ShadowOf(cube)!;
            Assert.True(shadow.ActiveInHierarchy);
            // Flat on the road under the cube.
            Assert.InRange(shadow.Transform.Position.Y, 0f, 0.02f);
        }

        rig.Tap();
        // Running straight ahead (with cubes to spare for the walls) collects some of them.
        Assert.True(rig.Host.StepUntil(() => onRoad.Any(rig.Player._ListEatCubes.Contains), 1800), "the run never collected a cube");
        rig.Host.Step();
        Assert.All(onRoad.Where(rig.Player._ListEatCubes.Contains), c => Assert.False(ShadowOf(c)!.ActiveSelf, "a collected cube still casts its map shadow"));
        // Some cube still lying on the map must keep its shadow, so switching them all off at once
        // would fail.
        Assert.Contains(onRoad, c => c.IsAlive && !rig.Player._ListEatCubes.Contains(c) && ShadowOf(c)!.ActiveSelf);
    }

    [Fact]
    public void The_stack_casts_its_shadow_under_its_bottom_cube_and_the_rider_on_its_top_one()
    {
        using var rig = new RunRig(level: 1, extraCubes: 3);
        rig.Host.Step(3);
        var ground = rig.Player.Transform.Find("StackShadow")!;
        var rider = rig.Player.Transform.Find("RiderShadow")!;
        var cubes = rig.Player._ListEatCubes;
        Assert.True(ground.SceneObject.ActiveSelf && rider.SceneObject.ActiveSelf);
        float w = rig.Scene._FoodCubeWidth;
        // A cube's position is its centre, so half a width down is the bottom face, and half a
        // width up from the last cube is the top face.
        Assert.Equal(cubes[0].Transform.Position.Y - w / 2f, ground.Position.Y, 0.01f);
        Assert.Equal(cubes[^1].Transform.Position.Y + w / 2f, rider.Position.Y, 0.01f);

        rig.EmptyStack();
        rig.Host.Step();
        Assert.False(ground.SceneObject.ActiveSelf || rider.SceneObject.ActiveSelf, "an empty stack still casts shadows");
    }
}
