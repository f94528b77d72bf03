/*
 * Checks what crystals, magnets, speed pads and checkpoints do when the stack or a single cube
 * reaches them. Some tests produce real trigger contacts by running the runner or dropping a cube,
 * while others call OnEat directly to test the pickup's own rule. The pickups reach the player,
 * the user's totals and the game state through shared objects, so the rig, and UserInfo where
 * crystals are counted, must exist first.
 */
using System.Numerics;
using Corvel.Play;

namespace Corvel.Tests.Play.Stack;

public sealed class PickupTests
{
    private const float W = StackRig.W;

    [Fact]
    public void Two_stacked_cubes_entering_one_crystal_credit_one_crystal_and_one_sparkle()
    {
        using var rig = new StackRig();
        var user = new SceneObject("UserInfo").AddComponent<UserInfo>();
        rig.AddCubes(2);
        rig.Host.StepSeconds(0.3f);
        // The trigger is 0.4 high and centred at 0.2, so it spans heights 0 to 0.4 and both cubes
        // of the stack run into it.
        var crystal = StackRig.Box("Crystal", new Vector3(0f, W, 1f), new Vector3(0.3f, 2f * W, 0.1f), GameLayers.Crystal, trigger: true);
        crystal.AddComponent<CrystalCtrl>();

        rig.Run(30);

        Assert.Equal(1, user.CrystalCount);
        Assert.Equal(1, GameLogic.Instance.CurrCrystalCount);
        Assert.False(crystal.ActiveSelf);
        Assert.Equal(1, rig.Player._EatCrystal!.Transform.ChildCount);
    }

    [Fact]
    public void A_crystal_waits_for_its_icon_to_land_before_it_is_credited()
    {
        using var rig = new StackRig();
        var user = new SceneObject("UserInfo").AddComponent<UserInfo>();
        Action? landed = null;
        // Storing the callback instead of calling it keeps the icon in flight until the test
        // decides to land it.
        CrystalCtrl.FlyToCounter = (_, done) => landed = done;
        try
        {
            var crystal = new SceneObject("Crystal").AddComponent<CrystalCtrl>();
            crystal.OnEat(Vector3.Zero);
            crystal.OnEat(Vector3.Zero);
            Assert.Equal(0, user.CrystalCount);

            landed!();
            Assert.Equal(1, user.CrystalCount);
        }
        finally
        {
            // The hook is static, so leaving it set would send crystals of later tests to this
            // callback.
            CrystalCtrl.FlyToCounter = null;
        }
    }

    [Fact]
    public void A_second_magnet_restarts_the_time_instead_of_adding_to_it()
    {
        using var rig = new StackRig();
        var first = new SceneObject("Magnet").AddComponent<MagnetCtrl>();
        var second = new SceneObject("Magnet").AddComponent<MagnetCtrl>();

        first.OnEat();
        // Setting 2 seconds by hand separates the two outcomes: adding would give _Time + 2,
        // restarting gives exactly _Time.
        rig.Player.MagnetTimeRemaining = 2f;
        second.OnEat();

        Assert.Equal(second._Time, rig.Player.MagnetTimeRemaining);
        Assert.True(rig.Player._MagnetEffect!.ActiveSelf);
        Assert.False(first.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_speed_pad_entered_again_restarts_the_boost_and_it_ends_its_time_after_the_last_entry()
    {
        using var rig = new StackRig();
        var pad = new SceneObject("SpeedUp").AddComponent<SpeedUpCtrl>();
        // Ten entries half a second apart stand for the cubes of a tall stack crossing one pad.
        // The pad has to stay active for this, unlike a magnet, which disappears when eaten.
        for (int cube = 0; cube < 10; cube++)
        {
            pad.OnEat();
            rig.Host.StepSeconds(0.5f);
        }
        Assert.Equal(pad._Speed, rig.Player.SpeedUpSpeed);
        Assert.True(rig.Player._SpeedUpEffect!.ActiveSelf);
        Assert.True(pad.SceneObject.ActiveSelf);

        // The loop already spent 0.5 s after the last entry, so this stops 0.1 s before the boost
        // ends. The next 0.2 s goes 0.1 s beyond it.
        rig.Host.StepSeconds(pad._Time - 0.5f - 0.1f);
        Assert.True(rig.Player.SpeedUpTimeRemaining > 0f);
        rig.Host.StepSeconds(0.2f);
        Assert.True(rig.Player.SpeedUpTimeRemaining <= 0f);
        Assert.False(rig.Player._SpeedUpEffect.ActiveSelf);
    }

    /// <summary>
    /// Builds an arch whose trigger reaches from the ground to height 1.2. The effect object is
    /// switched off at the end, so finding it active later proves that the checkpoint fired.
    /// </summary>
    private static CheckPointCtrl Checkpoint(float z, out ParticleSystem particles)
    {
        var arch = StackRig.Box("CheckPoint", new Vector3(0f, 0.6f, z), new Vector3(0.9f, 1.2f, 0.1f), 0, trigger: true);
        var effect = new SceneObject("Effect", arch.Transform);
        particles = effect.AddComponent<ParticleSystem>();
        var checkpoint = arch.AddComponent<CheckPointCtrl>();
        checkpoint._ParticleSystem = particles;
        effect.SetActive(false);
        return checkpoint;
    }

    [Fact]
    public void A_checkpoint_passed_by_the_whole_stack_fires_once()
    {
        using var rig = new StackRig();
        rig.AddCubes(3);
        rig.Host.StepSeconds(0.3f);
        var checkpoint = Checkpoint(1f, out var particles);

        rig.Run(30);

        Assert.True(checkpoint._IsPlay);
        Assert.True(particles.SceneObject.ActiveSelf);
        Assert.True(particles.IsPlaying);
    }

    [Theory]
    [InlineData(GameState.Prepare, false)]
    [InlineData(GameState.GameOver, false)]
    [InlineData(GameState.InTheGame, true)]
    public void A_checkpoint_fires_only_during_the_run_for_a_cube(GameState state, bool fires)
    {
        using var rig = new StackRig();
        var checkpoint = Checkpoint(1f, out _);
        // A lost cube falls through the arch.
        var cube = rig.FoodCube(0f, 1f, 3);
        cube._Rigidbody!.IsKinematic = false;
        // The rig starts in InTheGame, so the state under test has to be set after the rig is
        // built.
        GameLogic.Instance._GameState = state;

        rig.Host.StepSeconds(0.5f);

        Assert.Equal(fires, checkpoint._IsPlay);
    }

    [Fact]
    public void A_checkpoint_without_its_effect_never_fires()
    {
        using var rig = new StackRig();
        var checkpoint = Checkpoint(1f, out _);
        // The rest matches the case that fires, so the missing particle system is the only reason
        // for staying silent.
        checkpoint._ParticleSystem = null;
        var cube = rig.FoodCube(0f, 1f, 3);
        cube._Rigidbody!.IsKinematic = false;

        rig.Host.StepSeconds(0.5f);

        Assert.False(checkpoint._IsPlay);
    }
}
