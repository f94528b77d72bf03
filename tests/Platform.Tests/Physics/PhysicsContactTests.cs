/*
 * Steps small scenes and compares what ContactRecorder components heard with the contacts that
 * should have been reported, covering triggers, collisions, ignored layers, template copies and
 * the fresh world each engine starts with. Objects come from PhysicsScene.Box, where leaving out
 * the kinematic argument makes static geometry without a Rigidbody. Recorders are attached before
 * the first step, so they also hear contacts that begin there. Bodies that must travel are
 * children of a carrier moved by Shuttle, which tests that motion inherited from a parent reaches
 * the physics step.
 */
using System.Numerics;
using TestSupport;

namespace Platform.Tests.Physics;

public class PhysicsContactTests
{
    [Theory]
    [InlineData(false)]   // a dynamic body falling through
    [InlineData(true)]    // a kinematic body carried through by its moving parent
    public void A_trigger_is_entered_once_per_entry_and_never_pushes(bool kinematic)
    {
        using var host = new TestHost();
        var trigger = PhysicsScene.Box("Trigger", new Vector3(0f, 0f, 1f), new Vector3(1f), trigger: true);
        var triggerLog = trigger.AddComponent<ContactRecorder>();
        var carrier = new SceneObject("Carrier");
        var mover = carrier.AddComponent<Shuttle>();
        var cube = PhysicsScene.Box("Cube", Vector3.Zero, parent: carrier.Transform, kinematic: kinematic);
        // Without gravity the dynamic case follows the same straight path as the kinematic one, so
        // the sideways check below holds for both.
        cube.GetComponent<Rigidbody>()!.UseGravity = false;
        var cubeLog = cube.AddComponent<ContactRecorder>();

        mover.Velocity = new Vector3(0f, 0f, 2f);
        // The trigger spans z from 0.5 to 1.5 and the cube is 0.1 deep on each side, so they
        // overlap while the cube's centre is between 0.4 and 1.6. At 2 units per second it spends
        // many steps inside, yet just one entry may be logged.
        host.StepSeconds(1.5f);     // through the trigger and out again (z from 0 to 3)
        Assert.Equal(new[] { "Cube" }, triggerLog.Triggers);
        Assert.Equal(new[] { "Trigger" }, cubeLog.Triggers);
        Assert.InRange(cube.Transform.Position.Z, 2.9f, 3.1f);
        // A trigger that pushed would leave some offset in x or y, or hold the cube back in z.
        Assert.InRange(MathF.Abs(cube.Transform.Position.X) + MathF.Abs(cube.Transform.Position.Y), 0f, 1e-3f);

        mover.Velocity = -mover.Velocity;
        host.StepSeconds(1.5f);     // and back: a second entry
        // Leaving the trigger must end the pair, or the return trip would not count as a new
        // entry.
        Assert.Equal(new[] { "Cube", "Cube" }, triggerLog.Triggers);
        Assert.Empty(cubeLog.Collisions);
    }

    [Fact]
    public void Static_geometry_does_not_enter_a_static_trigger()
    {
        using var host = new TestHost();
        var trigger = PhysicsScene.Box("Trigger", Vector3.Zero, new Vector3(1f), trigger: true);
        var log = trigger.AddComponent<ContactRecorder>();
        // No kinematic argument, so the wall has no Rigidbody. The trigger has none either, and
        // two such colliders raise no event even though they overlap fully.
        PhysicsScene.Box("Wall", Vector3.Zero);
        host.StepSeconds(0.2f);
        Assert.Empty(log.Triggers);
    }

    [Fact]
    public void Collision_enter_reaches_both_objects_once_per_new_pair()
    {
        using var host = new TestHost();
        PhysicsScene.Ground();
        var groundLog = SceneObject.Find("Ground")!.AddComponent<ContactRecorder>();
        var a = PhysicsScene.Box("A", new Vector3(0f, 0.5f, 0f), kinematic: false);
        var b = PhysicsScene.Box("B", new Vector3(0f, 1.5f, 0f), kinematic: false);
        var aLog = a.AddComponent<ContactRecorder>();
        var bLog = b.AddComponent<ContactRecorder>();
        host.StepSeconds(2f);

        // The order follows from the drops: A falls 0.4 to the ground, while B falls 1.2 before it
        // lands on A's top at y = 0.2. Two seconds of resting contact add no further entries.
        Assert.Equal(new[] { "Ground", "B" }, aLog.Collisions);
        Assert.Equal(new[] { "A" }, bLog.Collisions);
        // The ground has no Rigidbody and is still told, because the body that hit it has one.
        Assert.Equal(new[] { "A" }, groundLog.Collisions);
        Assert.Empty(aLog.Triggers);
    }

    [Fact]
    public void Kinematic_bodies_push_dynamic_ones_but_kinematic_and_static_never_collide()
    {
        using var host = new TestHost();
        var wall = PhysicsScene.Box("Wall", new Vector3(0f, 0f, 2f), new Vector3(1f, 1f, 0.2f));
        var wallLog = wall.AddComponent<ContactRecorder>();
        var carrier = new SceneObject("Carrier");
        var pusher = PhysicsScene.Box("Pusher", Vector3.Zero, parent: carrier.Transform, kinematic: true);
        // Its rear face is at z = 0.2 and the pusher's front at 0.1, so contact begins after the
        // pusher has moved 0.1.
        var pushed = PhysicsScene.Box("Pushed", new Vector3(0f, 0f, 0.3f), kinematic: false);
        pushed.GetComponent<Rigidbody>()!.UseGravity = false;
        var pushedLog = pushed.AddComponent<ContactRecorder>();
        carrier.AddComponent<Shuttle>().Velocity = new Vector3(0f, 0f, 1f);
        host.StepSeconds(1.5f);

        Assert.Contains("Pusher", pushedLog.Collisions);
        // The pusher travels 1.5 units in this time. The pushed box started at 0.3 with no
        // velocity or gravity of its own, so it gets past 1.2 by being pushed.
        Assert.True(pushed.Transform.Position.Z > 1.2f);
        Assert.DoesNotContain("Pusher", wallLog.Collisions);
    }

    [Fact]
    public void Layers_set_to_ignore_each_other_neither_collide_nor_trigger()
    {
        using var host = new TestHost();
        // The pair is ignored before the boxes exist, so no contact can form in an earlier step.
        PhysicsWorld.Current.CollisionMatrix.IgnoreLayerCollision(8, 9);
        PhysicsScene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f), layer: 8);
        var trigger = PhysicsScene.Box("Zone", new Vector3(0f, -0.2f, 0f), new Vector3(1f), layer: 8, trigger: true);
        var zoneLog = trigger.AddComponent<ContactRecorder>();
        var cube = PhysicsScene.Box("Cube", new Vector3(0f, 0.5f, 0f), layer: 9, kinematic: false);
        host.StepSeconds(0.5f);

        Assert.Empty(zoneLog.Triggers);
        // Resting on the floor would leave the cube near y = 0.1; below -0.5 it is past the
        // floor's centre. On the way it also crossed the zone, which spans y from -0.7 to 0.3.
        Assert.True(cube.Transform.Position.Y < -0.5f);   // fell through the floor
    }

    [Fact]
    public void A_named_matrix_from_settings_rejects_unknown_layers()
    {
        using var host = new TestHost();
        host.Engine.Layers.SetName(8, "FoodCube");
        host.Engine.Layers.SetName(9, "Crystal");
        var matrix = PhysicsWorld.Current.CollisionMatrix;
        // Names are resolved through the engine's layer table, so both have to be registered with
        // SetName first.
        matrix.IgnoreNamedPairs(new[] { ("FoodCube", "Crystal") }, host.Engine.Layers);
        Assert.False(matrix.Collides(8, 9));
        // Ignoring a pair leaves each layer's contact with itself untouched.
        Assert.True(matrix.Collides(8, 8));
        // The misspelling is deliberate: an unknown name must throw and be quoted in the message,
        // or a typing error in the settings would silently leave the layers colliding.
        var e = Assert.Throws<ArgumentException>(() => matrix.IgnoreNamedPairs(new[] { ("FoodCube", "Cristal") }, host.Engine.Layers));
        Assert.Contains("Cristal", e.Message);
    }

    [Fact]
    public void Copies_of_a_template_get_bodies_of_their_own()
    {
        using var host = new TestHost();
        PhysicsScene.Ground();
        var template = new ObjectTemplate("Cube");
        var box = template.Root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.2f);
        template.Root.AddComponent<Rigidbody>().Mass = 2f;
        // Size and mass are set on the template before this call, and the copies are expected to
        // carry them.
        var first = SceneObject.Instantiate(template, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        var second = SceneObject.Instantiate(template, new Vector3(1f, 2f, 0f), Quaternion.Identity);
        host.StepSeconds(2f);

        Assert.Equal(2f, second.GetComponent<Rigidbody>()!.Mass);
        Assert.Equal(new Vector3(0.2f), second.GetComponent<BoxCollider>()!.Size);
        // Half of the 0.2 edge puts a resting centre at 0.1. The range allows 15 mm of sinking and
        // 2 mm of lift.
        Assert.InRange(first.Transform.Position.Y, 0.085f, 0.102f);
        Assert.InRange(second.Transform.Position.Y, 0.085f, 0.102f);
        // Still at its own x after landing, so the second copy is not driven by the body of the
        // first.
        Assert.Equal(1f, second.Transform.Position.X, 2);
    }

    [Fact]
    public void Every_engine_gets_a_fresh_world()
    {
        PhysicsWorld first;
        using (var host = new TestHost())
        {
            // Kept beyond the host's lifetime to compare with the next world; the first host is
            // disposed before the second is created.
            first = PhysicsWorld.Current;
            PhysicsScene.Box("Wall", new Vector3(1f, 0f, 0f));
            first.CollisionMatrix.IgnoreLayerCollision(0, 1);
        }
        using var next = new TestHost();
        Assert.NotSame(first, PhysicsWorld.Current);
        Assert.Equal(0, PhysicsWorld.Current.BodyCount);
        Assert.True(PhysicsWorld.Current.CollisionMatrix.Collides(0, 1));
        // The old wall's near face was at x = 0.9, well within this ray, so a hit would mean that
        // a collider outlived its engine.
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, 5f));
    }

    /// <summary>
    /// Moves its object in world space each frame. The velocity is read on every update, so a test
    /// can set or reverse it between steps.
    /// </summary>
    private sealed class Shuttle : Behaviour
    {
        public Vector3 Velocity;

        protected override void Update() => Transform.Translate(Velocity * Time.DeltaTime, Space.World);
    }
}
