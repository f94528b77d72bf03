using System.Numerics;

namespace Corvel.Tests.Play.Stack;

/// <summary>The stacked cubes keep to the runner's column whatever knocks them sideways.</summary>
public sealed class StackColumnTests
{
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
            Assert.InRange(new Vector2(local.X, local.Z).Length(), 0f, 0.03f);
        }
        // Still a column: each cube above the one before it.
        var heights = rig.LocalHeights();
        for (int i = 1; i < heights.Length; i++)
            Assert.InRange(heights[i] - heights[i - 1], StackRig.W * 0.9f, StackRig.W * 1.05f);
    }
}
