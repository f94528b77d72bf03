/*
 * Checks the bookkeeping of the stack: the height of each cube and of the character, which cube
 * carries the bottom flag, and what a loss does to the cube and to the run. Cubes go in through
 * AddCubes and out through RemoveCuble, and the tests read the result from the player's list. The
 * list runs from bottom to top, so an index gives a height directly.
 */
using Corvel.Play;

namespace Corvel.Tests.Play.Stack;

public sealed class StackGeometryTests
{
    private const float W = StackRig.W;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(12)]
    public void Each_added_cube_goes_on_top_and_lifts_the_character(int count)
    {
        using var rig = new StackRig();
        rig.AddCubes(count);

        Assert.Equal(count, rig.Player.CubeCount());
        var heights = rig.LocalHeights();
        // A cube's position is its centre: index 2 gives 0.4 + 0.1 = 0.5.
        for (int i = 0; i < count; i++) Assert.Equal(W * i + W * 0.5f, heights[i], 4);
        Assert.Equal(W * count, rig.Player._Skins!.Transform.LocalPosition.Y, 4);
        Assert.All(rig.Player._ListEatCubes, c => Assert.Equal(CubeType.Eat, c._eCubeType));
        // Only the first entry may be flagged as bottom. With a count of 1 the repeated part is
        // empty and a single true remains.
        Assert.Equal(new[] { true }.Concat(Enumerable.Repeat(false, count - 1)), rig.Player._ListEatCubes.Select(c => c._IsBottom));
    }

    [Fact]
    public void Removing_the_bottom_cube_passes_the_bottom_flag_and_drops_it_under_the_cube_parent()
    {
        using var rig = new StackRig();
        rig.AddCubes(3);
        // The reference is kept because index 0 names a different cube after the removal.
        var bottom = rig.Player._ListEatCubes[0];

        rig.Player.RemoveCuble(bottom, false, -1);

        Assert.Equal(2, rig.Player.CubeCount());
        Assert.True(rig.Player._ListEatCubes[0]._IsBottom);
        Assert.Equal(CubeType.DropOut, bottom._eCubeType);
        // Under the new parent the lost cube no longer travels with the runner.
        Assert.Same(rig.Scene._FoodCubeParent!.Transform, bottom.Transform.Parent);
        Assert.False(bottom._Rigidbody!.IsKinematic);
        Assert.Equal(GameState.InTheGame, GameLogic.Instance._GameState);

        // A cube already lost is not removed again, and the run goes on.
        rig.Player.RemoveCuble(bottom, false, -1);
        Assert.Equal(2, rig.Player.CubeCount());

        // The lost cube disappears one second later.
        rig.Host.StepSeconds(1.1f);
        Assert.False(bottom.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Hidden_removal_at_an_index_puts_the_cube_at_that_height_and_the_last_loss_ends_the_run()
    {
        using var rig = new StackRig();
        rig.AddCubes(1);
        var cube = rig.Player._ListEatCubes[0];

        rig.Player.RemoveCuble(cube, true, 0);

        Assert.False(cube.SceneObject.ActiveSelf);
        // The cube's centre stood at 0.1; removal at index 0 moves it to height 0.
        Assert.Equal(0f, cube.Transform.Position.Y, 4);
        Assert.Equal(0, rig.Player.CubeCount());
        // With no cubes left, the position must come back as zero instead of failing on an empty
        // list.
        Assert.Equal(System.Numerics.Vector3.Zero, rig.Player.GetFristCubePos());
        Assert.Equal(GameState.GameOver, GameLogic.Instance._GameState);
    }

    [Fact]
    public void Sprint_line_up_puts_every_cube_and_the_character_on_the_column_after_the_tween()
    {
        using var rig = new StackRig();
        rig.AddCubes(4);
        rig.Host.StepSeconds(0.5f);
        // The cubes are frozen before the line-up, and the last check requires them to be still
        // frozen after it.
        rig.Player.IsKinematic(true, true);

        rig.Player.CalculateEndPosion();
        // The wait has to outlast the tween, because the heights are read just once and must be
        // final.
        rig.Host.StepSeconds(0.35f);

        var heights = rig.LocalHeights();
        for (int i = 0; i < 4; i++) Assert.Equal(W * i + W * 0.5f, heights[i], 3);
        Assert.Equal(W * 4, rig.Player._Skins!.Transform.LocalPosition.Y, 3);
        Assert.All(rig.Player._ListEatCubes, c => Assert.True(c._Rigidbody!.IsKinematic));
    }

    [Fact]
    public void A_starting_cube_wears_the_chosen_cube_skin()
    {
        using var rig = new StackRig();
        // The user and the chosen skin must be in place before the cube is added, as nothing
        // refreshes its material afterwards.
        var user = new SceneObject("UserInfo").AddComponent<UserInfo>();
        user._CubeSkin = SkinCatalog.BuildCubeSkins();
        user.CurrCubeSkin = 2;

        rig.AddCubes(1);

        var renderer = rig.Player._ListEatCubes[0].SceneObject.GetComponentInChildren<Platform.Rendering.MeshRenderer>();
        Assert.Same(user._CubeSkin[2].SkinMaterial, renderer!.Material);
    }
}
