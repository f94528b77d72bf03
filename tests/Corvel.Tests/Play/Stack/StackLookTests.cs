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
    public void Every_cube_wears_a_face_with_a_dark_rim_whatever_its_skin()
    {
        using var rig = new RunRig(level: 1);
        var player = rig.Player;
        while (player.CubeCount() < 2) player.AddInitCube();
        var map = rig.Scene._GameMapLevel!.cubeCtrls!;
        foreach (var skin in UserInfo.Instance.GetCubeSkins()!)
        {
            UserInfo.Instance.CurrCubeSkin = skin.Id;
            rig.Scene.UpdateMapFoodMaterial();
            Assert.All(player._ListEatCubes.Concat(map), c => Assert.Same(CubeSeams.Texture, c.Material!.Texture));
        }
        var t = CubeSeams.Texture;
        byte Texel(int x, int y) => t.Pixels[(y * t.Width + x) * 4];
        // A dark rim on every side around a face of the material's own colour (white times the colour).
        Assert.Equal(255, Texel(t.Width / 2, t.Height / 2));
        Assert.All(new[] { Texel(0, t.Height / 2), Texel(t.Width - 1, t.Height / 2), Texel(t.Width / 2, 0), Texel(t.Width / 2, t.Height - 1) },
            rim => Assert.True(rim < 160, $"rim texel {rim} is not dark"));
    }
}
