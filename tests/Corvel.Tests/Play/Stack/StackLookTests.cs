using System.Numerics;
using Corvel.Play;
using Corvel.Tests.Play.Run;

namespace Corvel.Tests.Play.Stack;

/// <summary>How the stack reads on the screen: cubes with seams, in alternating shades that survive losses.</summary>
public sealed class StackLookTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_lost_cube_leaves_no_two_neighbours_of_one_shade(int lost)
    {
        using var rig = new RunRig(level: 1);
        var player = rig.Player;
        while (player.CubeCount() < 6) player.AddInitCube();
        var before = player._ListEatCubes.Select(c => c.Material).ToArray();

        player.RemoveCuble(player._ListEatCubes[lost], false, -1);

        var after = player._ListEatCubes.Select(c => c.Material).ToArray();
        for (int i = 1; i < after.Length; i++)
            Assert.False(StackShade.IsLighter(after[i]) == StackShade.IsLighter(after[i - 1]), $"cubes {i - 1} and {i} look alike");
        // The cubes under the gap keep their shade, and so does the whole column when the bottom cube goes:
        // a loss from the bottom (a puddle, a step) does not make the column flicker.
        Assert.Equal(before.Take(lost), after.Take(lost));
        if (lost == 0) Assert.Equal(before.Skip(1), after);
    }

    [Fact]
    public void A_cube_collected_on_a_reshaded_stack_takes_the_other_shade_from_the_top_cube()
    {
        using var rig = new RunRig(level: 1);
        var player = rig.Player;
        while (player.CubeCount() < 4) player.AddInitCube();
        player.RemoveCuble(player._ListEatCubes[0], false, -1);
        player.AddInitCube();
        var shades = player._ListEatCubes.Select(c => StackShade.IsLighter(c.Material)).ToArray();
        Assert.Equal([true, false, true, false], shades);
    }

    [Fact]
    public void The_cube_mesh_fills_the_unit_cube_with_every_face_turned_outwards()
    {
        var mesh = CubeMesh.Bevelled;
        var (min, max) = mesh.LocalBounds();
        Assert.Equal(new Vector3(-0.5f), min);
        Assert.Equal(new Vector3(0.5f), max);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // Front faces wind counter-clockwise from outside; in this left-handed frame their cross product points inwards.
            var cross = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(cross, centre) < 0f, $"triangle {i / 3} faces inwards");
        }
        // The bevels are darker than the faces: the seam between two cubes.
        Assert.Contains(mesh.Colors, c => c.R < 1f);
        Assert.Contains(mesh.Colors, c => c == Color.White);
    }
}
