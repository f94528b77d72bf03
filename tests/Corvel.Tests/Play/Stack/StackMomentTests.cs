/*
 * Checks the stack's visual effects and that they leave the game's own positions alone. The first
 * two tests evaluate the squash curve directly; the others run a level rig and compare what is
 * drawn with what the stack records. During a bounce the models inside the cubes move while the
 * cubes stay, and during a fall the rider's height changes while _Skins stays. A lost run differs:
 * there the cubes' bodies really are thrown.
 */
using System.Numerics;
using Corvel.Play;
using Corvel.Tests.Play.Run;

namespace Corvel.Tests.Play.Stack;

/// <summary>The stack's moments, all for show: the bounce after a pickup, the rider's fall, the scattering of a lost run.</summary>
public sealed class StackMomentTests
{
    private const float W = 0.2f;

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.04f, 1)]
    [InlineData(0.15f, -1)]
    [InlineData(PlayerCtrl.BounceSeconds, 0)]
    [InlineData(1f, 0)]
    [InlineData(-0.1f, 0)]
    public void A_pickup_squashes_the_stack_then_stretches_it_and_lets_it_settle(float t, int sign)
    {
        // A positive value is a squash and a negative one a stretch. Rounding to four decimals
        // first makes a tiny float remainder at the end of the bounce count as 0, as do times
        // before and after it.
        Assert.Equal(sign, Math.Sign(MathF.Round(PlayerCtrl.Squash(t, 5, W), 4)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(40)]
    public void A_squash_never_drops_the_top_of_the_stack_more_than_its_limit(int cubes)
    {
        float deepest = 0f;
        // Sampling every 0.005 s finds the deepest point without relying on the shape of the
        // curve.
        for (float t = 0f; t < PlayerCtrl.BounceSeconds; t += 0.005f)
            deepest = MathF.Max(deepest, MathF.Abs(PlayerCtrl.Squash(t, cubes, W)));
        Assert.True(deepest <= PlayerCtrl.MaxSquash + 1e-5f);
        // The top drops by the squash times the stack's height. Forty cubes are 8 units high, so
        // even a squash of 0.01 lowers the top by 0.08, and tall stacks need a smaller squash.
        Assert.True(deepest * cubes * W <= PlayerCtrl.MaxSquashDrop + 1e-5f);
        // A curve that stayed at zero would meet both limits, so a minimum is required too.
        Assert.True(deepest > 0.01f, "no visible squash");
    }

    [Fact]
    public void The_bounce_moves_only_the_drawn_cubes_and_leaves_them_at_rest()
    {
        using var rig = new RunRig(level: 1, extraCubes: 3);
        var player = rig.Player;
        var food = SceneObject.Instantiate(player.FoodCubeBase!).GetComponent<CubeCtrl>()!;
        food._eCubeType = CubeType.Food;
        // Adding the cube with isInitAdd false makes it a pickup during the run, unlike the
        // starting cubes.
        player.AddCube(food, isInitAdd: false);
        var places = player._ListEatCubes.Select(c => c.Transform.LocalPosition).ToArray();

        rig.Host.StepSeconds(0.05f);
        var top = player._ListEatCubes[^1];
        // The renderer's own transform is what bounces; at rest its local position is zero and its
        // scale is W on each axis.
        var model = top.SceneObject.GetComponentInChildren<MeshRenderer>()!.Transform;
        Assert.True(model.LocalPosition.Y < 0f, "the top cube is not drawn lower");
        Assert.True(model.LocalScale.Y < W, "the top cube is not drawn squashed");
        // The cubes themselves (their colliders) stay where the column put them.
        Assert.Equal(places, player._ListEatCubes.Select(c => c.Transform.LocalPosition));

        // 0.05 s have already passed, so a full BounceSeconds more goes beyond the end. The exact
        // comparisons below then require a true reset, not a nearly settled model.
        rig.Host.StepSeconds(PlayerCtrl.BounceSeconds);
        foreach (var cube in player._ListEatCubes)
        {
            var m = cube.SceneObject.GetComponentInChildren<MeshRenderer>()!.Transform;
            Assert.Equal(Vector3.Zero, m.LocalPosition);
            Assert.Equal(new Vector3(W), m.LocalScale);
        }
    }

    [Fact]
    public void The_rider_falls_onto_what_is_left_of_the_stack_not_at_once()
    {
        using var rig = new RunRig(level: 1, extraCubes: 4);
        var player = rig.Player;
        rig.Host.Step();
        float top = player.RiderHeight;
        Assert.Equal(player.CubeCount() * W, top, 3);

        // A wall takes the bottom two cubes; the column closes the gap and the rider follows it down.
        player.RemoveCuble(player._ListEatCubes[0], false, -1);
        // Index 0 again, because the first removal moved the next cube down to the bottom.
        player.RemoveCuble(player._ListEatCubes[0], false, -1);
        rig.Host.Step();
        // The rider's new place is 0.4 lower; after one frame it must have covered less than 0.39
        // of that.
        Assert.True(player.RiderHeight > top - 2 * W + 0.01f, "the rider dropped in one frame");
        rig.Host.StepSeconds(1f);
        Assert.Equal(player.CubeCount() * W, player.RiderHeight, 2);
        // The character's place in the stack's own terms is left as it was.
        Assert.Equal(top, player._Skins.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_lost_run_knocks_the_rider_to_the_ground_and_scatters_the_last_cubes()
    {
        using var rig = new RunRig(level: 1, extraCubes: 2);
        var player = rig.Player;
        rig.Tap();
        // A copy is needed because RemoveCuble shortens the player's list while the loop below
        // runs.
        var lost = player._ListEatCubes.ToArray();
        var forward = player.Transform.Forward;
        foreach (var cube in lost) player.RemoveCuble(cube, false, -1);
        Assert.Equal(GameState.GameOver, rig.Logic._GameState);

        foreach (var cube in lost)
        {
            // Read before any step, so this is the launch velocity, not yet changed by gravity.
            var velocity = cube._Rigidbody!.Velocity;
            Assert.True(velocity.Y > 1f, "a lost cube does not fly up");
            // A negative dot product means backwards: with forward at +Z, a velocity of (0, 2, -1)
            // gives -1.
            Assert.True(Vector3.Dot(velocity, forward) < 0f, "a lost cube does not fly back from the wall");
        }
        rig.Host.StepSeconds(0.7f);
        Assert.Equal(0f, player.RiderHeight, 2);
        var model = player._CharacterModel!.Transform.LocalPosition;
        // The knock-back shows in the model's local position, so it is measured relative to its
        // parent and not to the track.
        Assert.Equal(-PlayerCtrl.FallKnockBack, model.Z, 3);
    }
}
