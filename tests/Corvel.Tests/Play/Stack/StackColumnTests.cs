/*
 * Checks that the stacked cubes keep their column through knocks, freezing, uneven ground and the
 * loss of a cube. Each test builds a rig, adds cubes, steps the host, disturbs the stack and then
 * reads local positions. The runner stays at height 0, so a cube at index i on the flat road has
 * its centre at i * 0.2 + 0.1. Expected heights on raised ground add the height of that ground.
 */
using System.Numerics;
using Corvel.Play;

namespace Corvel.Tests.Play.Stack;

/// <summary>The stacked cubes keep to the runner's column whatever knocks them sideways.</summary>
public sealed class StackColumnTests
{
    /// <summary>
    /// The rows knock the bottom, the middle and the top cube of five.
    /// </summary>
    [Theory]
    [InlineData(0, 1.5f, 0f)]
    [InlineData(2, 0f, -2f)]
    [InlineData(4, -2.5f, 1f)]
    public void A_knocked_cube_slides_back_into_the_column(int index, float sideways, float backwards)
    {
        using var rig = new StackRig();
        rig.AddCubes(5);
        rig.Host.StepSeconds(0.5f);
        var cubes = rig.Player._ListEatCubes;

        cubes[index].SceneObject.GetComponent<Rigidbody>()!.Velocity = new Vector3(sideways, 0f, backwards);
        rig.Run(60);

        Assert.Equal(5, rig.Player.CubeCount());
        foreach (var cube in cubes)
        {
            var local = cube.Transform.LocalPosition;
            // X and Z count together as one distance from the column's axis: an offset of 0.02 on
            // both is about 0.028 and still passes.
            Assert.InRange(new Vector2(local.X, local.Z).Length(), 0f, 0.03f);
        }
        // Still a column: each cube above the one before it.
        var heights = rig.LocalHeights();
        // Neighbouring centres may be 0.18 to 0.21 apart, which rules out both a deep overlap and
        // a gap.
        for (int i = 1; i < heights.Length; i++)
            Assert.InRange(heights[i] - heights[i - 1], StackRig.W * 0.9f, StackRig.W * 1.05f);
    }

    [Fact]
    public void A_released_column_settles_onto_the_raised_ground_under_it_not_the_road_below()
    {
        using var rig = new StackRig();
        rig.AddCubes(3);
        rig.Host.Step(3);
        // Frozen and hanging over a step two cubes high, as a column does on the sprint steps.
        rig.Player.IsKinematic(true, true);
        var cubes = rig.Player._ListEatCubes;
        for (int i = 0; i < 3; i++) cubes[i].Transform.LocalPosition = new Vector3(0f, 0.9f + i * StackRig.W, 0f);
        // The step's top is at 0.4, so the bottom cube must come to rest at 0.4 + 0.1 = 0.5, or
        // 2.5 * W. On the road it would be 0.1.
        StackRig.Box("Step", new Vector3(0f, StackRig.W, 0f), new Vector3(0.8f, 2f * StackRig.W, 1f), GameLayers.Ground);

        rig.Host.StepSeconds(0.5f);
        // Staying put while frozen shows that the later fall comes from the release.
        Assert.Equal(0.9f, cubes[0].Transform.LocalPosition.Y, 4);

        rig.Player.IsKinematic(false, true);
        rig.Host.StepSeconds(1f);
        for (int i = 0; i < 3; i++) Assert.Equal(2.5f * StackRig.W + i * StackRig.W, cubes[i].Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void The_bottom_cube_rides_over_a_low_rise_and_follows_the_road_down_again()
    {
        using var rig = new StackRig();
        const float rise = 0.03f;
        // The box is 0.2 thick and centred at -0.07, so only 0.03 of it stands above the road,
        // from z = 1 to z = 2.
        StackRig.Box("Rise", new Vector3(0f, rise - 0.1f, 1.5f), new Vector3(0.8f, 0.2f, 1f), GameLayers.Ground);
        rig.AddCubes(4);
        rig.Host.Step(3);
        // The copy keeps the same four cubes under test even if the player's list changes.
        var cubes = rig.Player._ListEatCubes.ToArray();

        while (rig.Player.Transform.Position.Z < 1.5f) rig.Run(1);
        rig.Host.Step(2);
        Assert.Equal(4, rig.Player.CubeCount());
        // On the rise, the bottom cube's centre belongs at 0.03 + 0.1 = 0.13.
        for (int i = 0; i < 4; i++) Assert.Equal(rise + StackRig.W * (i + 0.5f), cubes[i].Transform.LocalPosition.Y, 3);

        while (rig.Player.Transform.Position.Z < 3f) rig.Run(1);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(4, rig.Player.CubeCount());
        for (int i = 0; i < 4; i++) Assert.Equal(StackRig.W * (i + 0.5f), cubes[i].Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_cube_knocked_out_of_the_column_is_a_free_body_moving_on_with_the_run_and_lands_on_the_road()
    {
        using var rig = new StackRig();
        rig.AddCubes(3);
        rig.Host.Step(3);
        var lost = rig.Player._ListEatCubes[1];
        // The runner stands still here, so a speed set by hand gives the lost cube a forward
        // velocity that can be recognised.
        rig.Player._Speed = 3.5f;

        rig.Player.RemoveCuble(lost, false, -1);

        var body = lost._Rigidbody!;
        Assert.False(body.IsKinematic);
        Assert.Equal(GameLayers.FoodCube, lost.SceneObject.Layer);
        Assert.Equal(3.5f, body.Velocity.Z, 3);
        rig.Host.StepSeconds(0.8f);
        Assert.True(lost.Transform.Position.Z > 0.5f);
        // A cube lying flat has its centre at 0.1. The range allows for a tilted one but not for
        // one that fell through the road.
        Assert.InRange(lost.Transform.Position.Y, 0.05f, 0.2f);
        // The cubes above it fell into the gap.
        Assert.Equal(StackRig.W * 1.5f, rig.Player._ListEatCubes[1].Transform.LocalPosition.Y, 4);
    }
}
