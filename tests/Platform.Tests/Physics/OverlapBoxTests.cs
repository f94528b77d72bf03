/*
 * Checks box overlap at two levels: the plain geometric test on two oriented boxes, and the world
 * query that fills a list supplied by the caller. The last test isolates a layer so that stepping
 * reports nothing for it, then sends the trigger message by hand and reads the result from a
 * recorder on each side. The scene tests create their TestHost first, because PhysicsWorld.Current
 * belongs to the running host.
 */
using System.Numerics;
using TestSupport;

namespace Platform.Tests.Physics;

/// <summary>Box overlaps (confirmed against transforms), box tests, isolated layers and contacts told by code.</summary>
public class OverlapBoxTests
{
    private const int CarriedLayer = 9;

    [Theory]
    [InlineData(0.2f, 0f, 0f, 0f, 0f, true)]      // faces touching
    [InlineData(0.21f, 0f, 0f, 0f, 0f, false)]
    [InlineData(0.24f, 0f, 0f, 45f, 0f, true)]    // a corner of the turned box reaches over: 0.1 + 0.1 * sqrt 2 > 0.24
    [InlineData(0.25f, 0f, 0f, 45f, 0f, false)]
    [InlineData(0.15f, 0.15f, 0f, 0f, 0f, true)]
    [InlineData(0f, 0.24f, 0f, 0f, 45f, true)]    // rolled: its corner reaches down
    [InlineData(0f, 0.25f, 0f, 0f, 45f, false)]
    public void Oriented_boxes_meet_unless_an_axis_separates_them(float dx, float dy, float dz, float yaw, float roll, bool expected)
    {
        // Half extents: two unturned boxes touch at a centre distance of 0.1 + 0.1 = 0.2.
        var half = new Vector3(0.1f);
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, roll * MathF.PI / 180f);

        Assert.Equal(expected, OrientedBox.Overlap(Vector3.Zero, half, Quaternion.Identity, new Vector3(dx, dy, dz), half, rotation));
        // Swapped arguments must give the same answer, so the turned box's axes count whichever
        // side it is on.
        Assert.Equal(expected, OrientedBox.Overlap(new Vector3(dx, dy, dz), half, rotation, Vector3.Zero, half, Quaternion.Identity));
    }

    [Fact]
    public void OverlapBox_finds_an_object_moved_by_code_where_it_now_is_before_the_next_step()
    {
        using var host = new TestHost();
        var mover = PhysicsScene.Box("Mover", new Vector3(0f, 0f, 0.6f), kinematic: true);
        host.Step();
        var found = new List<Collider>();

        // Moved by code: the step has not seen it yet, the query does.
        mover.Transform.Position = new Vector3(0f, 0f, 0.3f);
        // The query box reaches z = 0.25. At 0.3 the mover starts at z = 0.2 and overlaps; at 0.6
        // it started at 0.5.
        PhysicsWorld.Current.OverlapBox(Vector3.Zero, new Vector3(0.25f), Quaternion.Identity, found);
        Assert.Equal(new[] { "Mover" }, found.Select(c => c.Name));

        mover.Transform.Position = new Vector3(0f, 0f, 0.6f);
        // The list still holds the mover from the first query, so it ends empty only if the query
        // clears it.
        PhysicsWorld.Current.OverlapBox(Vector3.Zero, new Vector3(0.25f), Quaternion.Identity, found);
        Assert.Empty(found);
    }

    [Fact]
    public void A_body_on_an_isolated_layer_meets_nothing_in_the_step_until_code_tells_both_sides()
    {
        using var host = new TestHost();
        PhysicsWorld.Current.CollisionMatrix.IsolateLayer(CarriedLayer);
        var trigger = PhysicsScene.Box("Trigger", Vector3.Zero, new Vector3(1f), trigger: true);
        // Both boxes sit at the origin, so the empty logs come from the isolated layer and not
        // from distance.
        var carried = PhysicsScene.Box("Carried", Vector3.Zero, layer: CarriedLayer, kinematic: true);
        var triggerLog = trigger.AddComponent<ContactRecorder>();
        var carriedLog = carried.AddComponent<ContactRecorder>();

        host.Step(3);
        Assert.Empty(triggerLog.Triggers);
        Assert.Empty(carriedLog.Triggers);
        Assert.False(PhysicsWorld.Current.CollisionMatrix.CollidesWithAny(CarriedLayer));

        // One call informs both objects, each being given the other's collider.
        PhysicsWorld.Current.SendTriggerEnter(carried.GetComponent<Collider>()!, trigger.GetComponent<Collider>()!);
        Assert.Equal(new[] { "Carried" }, triggerLog.Triggers);
        Assert.Equal(new[] { "Trigger" }, carriedLog.Triggers);
    }
}
