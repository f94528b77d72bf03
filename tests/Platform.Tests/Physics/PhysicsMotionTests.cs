/*
 * Lets dynamic boxes fall, stack, ride on moving parents and switch to kinematic and back, then
 * compares the resulting transforms with positions worked out from the box edge of 0.2. Each test
 * builds a scene under its own TestHost, steps it long enough to settle, and allows for the small
 * sinking the solver permits. Poses are read from the transforms, so the checks also cover the
 * step writing body poses back. Carried scenes use Mover on the parent and measure the children
 * relative to it.
 */
using System.Numerics;
using TestSupport;

namespace Platform.Tests.Physics;

public class PhysicsMotionTests
{
    // A resting box sinks by the solver's allowed penetration (about 10 mm at most per interface).
    private const float SettleTolerance = 0.012f;
    // Sideways drift allowed: a standing column of ten, a column after cubes fell into a gap, a column of twenty.
    private const float StandingDrift = 0.01f;
    private const float FallenDrift = 0.05f;
    private const float TallDrift = 0.04f;

    [Fact]
    public void A_dynamic_box_falls_onto_the_ground_and_writes_its_pose_back()
    {
        using var host = new TestHost();
        PhysicsScene.Ground();
        var cube = PhysicsScene.Box("Cube", new Vector3(0f, 1f, 0f), kinematic: false);
        host.StepSeconds(2f);
        // The centre of a resting cube is half an edge above the ground, at 0.1, so the accepted
        // range is 0.088 to 0.102.
        Assert.InRange(cube.Transform.Position.Y, 0.1f - SettleTolerance, 0.1f + 0.002f);
    }

    [Fact]
    public void A_column_of_ten_settles_and_fills_the_gap_when_a_middle_cube_is_removed()
    {
        using var host = new TestHost();
        PhysicsScene.Ground();
        var cubes = PhysicsScene.Column(10);
        host.StepSeconds(2f);
        for (int i = 0; i < cubes.Count; i++)
        {
            var p = cubes[i].Transform.Position;
            // Cube i has i + 1 interfaces below it, and the sinking adds up. Cube 3 belongs at 0.1
            // + 0.6 = 0.7 and may be as low as 0.7 - 4 * 0.012 = 0.652.
            Assert.InRange(p.Y, 0.1f + 0.2f * i - SettleTolerance * (i + 1), 0.1f + 0.2f * i + 0.002f);
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 0f, StandingDrift);
        }

        SceneObject.Destroy(cubes[4]);
        host.StepSeconds(2f);
        // The list still contains the destroyed cube at index 4, so the loop starts above it.
        // Those cubes drop by one slot: cube 5 moves from 1.1 to 0.9 and now has five interfaces
        // below it.
        for (int i = 5; i < cubes.Count; i++)
        {
            var p = cubes[i].Transform.Position;
            float expected = 0.1f + 0.2f * (i - 1);
            Assert.InRange(p.Y, expected - SettleTolerance * i, expected + 0.002f);
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 0f, FallenDrift);
        }
    }

    [Fact]
    public void A_column_of_twenty_rides_on_a_base_carried_by_a_moving_parent()
    {
        using var host = new TestHost();
        var runner = new SceneObject("Runner");
        // Centred at -0.1 with a height of 0.2, the base has its top at y = 0, where the column
        // starts.
        PhysicsScene.Box("Base", new Vector3(0f, -0.1f, 0f), new Vector3(0.6f, 0.2f, 0.6f), runner.Transform, kinematic: true);
        var cubes = PhysicsScene.Column(20, 0f, runner.Transform);
        var mover = runner.AddComponent<Mover>();
        mover.Velocity = new Vector3(0f, 0f, 3.5f);
        host.StepSeconds(3f);

        foreach (var (cube, i) in cubes.Select((c, i) => (c, i)))
        {
            // Local positions take the runner's own travel out, leaving just the slip of the cubes
            // against their parent.
            var local = cube.Transform.LocalPosition;
            Assert.InRange(local.Y, 0.1f + 0.2f * i - SettleTolerance * (i + 1), 0.1f + 0.2f * i + 0.002f);
            Assert.InRange(new Vector2(local.X, local.Z).Length(), 0f, TallDrift);
        }
        // 3.5 units per second for 3 seconds is 10.5.
        Assert.InRange(runner.Transform.Position.Z, 10.4f, 10.6f);
    }

    [Fact]
    public void A_dynamic_body_carried_by_its_parent_follows_it_and_keeps_resting_on_the_body_below()
    {
        using var host = new TestHost();
        var runner = new SceneObject("Runner");
        var below = PhysicsScene.Box("Below", new Vector3(0f, 0.1f, 0f), parent: runner.Transform, kinematic: true);
        var rider = PhysicsScene.Box("Rider", new Vector3(0f, 0.3f, 0f), parent: runner.Transform, kinematic: false);
        var recorder = rider.AddComponent<ContactRecorder>();
        host.StepSeconds(0.5f);
        // Forgets the first landing, so that an entry found later means the contact was broken and
        // made again.
        recorder.Collisions.Clear();
        var mover = runner.AddComponent<Mover>();
        mover.Velocity = new Vector3(2f, 0f, 3f);
        // 30 degrees per second turns the parent by 60 degrees while it also travels 4 along x and
        // 6 along z.
        mover.Yaw = 30f;
        host.StepSeconds(2f);

        // Both boxes sit on the runner's y axis, so turning the parent adds no sideways offset of
        // its own.
        var offset = rider.Transform.Position - below.Transform.Position;
        Assert.InRange(offset.Y, 0.2f - SettleTolerance, 0.2f + 0.002f);
        Assert.InRange(new Vector2(offset.X, offset.Z).Length(), 0f, 0.02f);
        Assert.Empty(recorder.Collisions);   // the contact was never lost and found again
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_kinematic_switch_clears_the_velocity(bool throughKinematic)
    {
        using var host = new TestHost();
        var cube = PhysicsScene.Box("Cube", new Vector3(0f, 5f, 0f), kinematic: false);
        var body = cube.GetComponent<Rigidbody>()!;
        // Sideways on purpose: gravity changes just y, so an x component left after the switches
        // could only be the old velocity.
        body.Velocity = new Vector3(1f, 0f, 0f);
        host.Step(10);
        // Makes sure there is a velocity to clear before the switch is tested.
        Assert.True(body.Velocity.Length() > 0.5f);

        body.IsKinematic = true;
        Assert.Equal(Vector3.Zero, body.Velocity);
        float heldY = cube.Transform.Position.Y;
        host.Step(10);
        // Compared exactly, since nothing may move the held body at all.
        Assert.Equal(heldY, cube.Transform.Position.Y);   // kinematic bodies ignore gravity

        if (!throughKinematic) return;
        body.IsKinematic = false;
        Assert.Equal(Vector3.Zero, body.Velocity);
        host.Step(2);   // at least one fixed step
        Assert.InRange(MathF.Abs(body.Velocity.X), 0f, 1e-4f);   // starts at rest, falls from there
        Assert.True(body.Velocity.Y < 0f);
    }

    [Fact]
    public void Setting_a_bodys_own_position_teleports_it()
    {
        using var host = new TestHost();
        PhysicsScene.Ground();
        var cube = PhysicsScene.Box("Cube", new Vector3(0f, 0.1f, 0f), kinematic: false);
        host.StepSeconds(0.5f);
        // The body's pose is written back by the step, so a step that missed this change would
        // return the cube to the origin.
        cube.Transform.Position = new Vector3(3f, 0.1f, -2f);
        host.Step(1);
        Assert.InRange(Vector3.Distance(cube.Transform.Position, new Vector3(3f, 0.1f, -2f)), 0f, 0.02f);
    }

    [Fact]
    public void The_same_scene_stepped_twice_ends_in_identical_poses()
    {
        static List<Vector3> Run()
        {
            using var host = new TestHost();
            PhysicsScene.Ground();
            var cubes = PhysicsScene.Column(8);
            for (int i = 0; i < cubes.Count; i++)
                cubes[i].Transform.Rotation = Rotations.Euler(0f, i * 7f, 0f);
            var hit = PhysicsScene.Box("Ball", new Vector3(-2f, 0.5f, 0f), kinematic: false);
            hit.GetComponent<Rigidbody>()!.Velocity = new Vector3(8f, 0f, 0f);
            host.StepSeconds(3f);
            return cubes.Select(c => c.Transform.Position).Append(hit.Transform.Position).ToList();
        }

        // Compared without tolerance, the ball included: a single differing bit pattern in the
        // contact solving is enough to move some pose and fail.
        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// Drives a parent object from the frame update. Yaw is in degrees per second about the world y
    /// axis, and the path stays straight because the translation is in world space.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public Vector3 Velocity;
        public float Yaw;

        protected override void Update()
        {
            Transform.Translate(Velocity * Time.DeltaTime, Space.World);
            if (Yaw != 0f) Transform.Rotate(0f, Yaw * Time.DeltaTime, 0f, Space.World);
        }
    }
}
