using System.Numerics;

namespace Corvel.Tests.Play.Stack;

/// <summary>The line-up of the frozen stack when the finish line is crossed.</summary>
public sealed class SprintLineUpTests
{
    [Fact]
    public void A_cube_knocked_out_of_the_column_rejoins_it_upright_while_the_others_keep_their_small_offsets()
    {
        using var rig = new StackRig();
        rig.AddCubes(4);
        rig.Host.StepSeconds(0.5f);
        var cubes = rig.Player._ListEatCubes;
        rig.Player.IsKinematic(true, true);
        // One cube ended up beside the track and tumbled; another sits a little off centre, as cubes do.
        cubes[2].Transform.LocalPosition = new Vector3(1.09f, -3f, -0.5f);
        cubes[2].Transform.LocalRotation = Rotations.Euler(30f, 10f, 45f);
        cubes[1].Transform.LocalPosition = new Vector3(0.02f, 0.3f, -0.03f);

        rig.Player.CalculateEndPosion();
        rig.Host.StepSeconds(0.4f);

        for (int i = 0; i < cubes.Count; i++)
            Assert.Equal(StackRig.W * i + StackRig.W * 0.5f, cubes[i].Transform.LocalPosition.Y, 3);
        Assert.Equal(new Vector2(0f, 0f), new Vector2(cubes[2].Transform.LocalPosition.X, cubes[2].Transform.LocalPosition.Z));
        Assert.True(Quaternion.Dot(Quaternion.Identity, cubes[2].Transform.LocalRotation) > 0.9999f);
        Assert.Equal(0.02f, cubes[1].Transform.LocalPosition.X, 3);
        Assert.Equal(-0.03f, cubes[1].Transform.LocalPosition.Z, 3);
    }
}
