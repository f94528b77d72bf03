/*
 * Pins down the transform conventions: a left-handed frame with Y up, angles in degrees, and world
 * values derived from local ones through the parent chain. Each test opens its own TestHost before
 * making any SceneObject, sets poses through one property and reads them back through another, so
 * that setter and getter check each other. Vectors are compared through Near, because the results
 * carry rounding error.
 */
using System.Numerics;
using TestSupport;

namespace Platform.Tests.SceneGraph;

public class TransformTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Compares by the distance between the two points, not per component. The bound is absolute,
    /// so angle checks, whose values run into the hundreds, pass a looser 1e-2.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Forward starts as (0,0,1) and right as (1,0,0). In the first row a yaw of 90 swings forward
    /// to +X and right to -Z; a positive pitch points forward down, and a positive roll lifts right
    /// upwards.
    /// </summary>
    public static TheoryData<float, float, float, Vector3, Vector3> Turns => new()
    {
        // Euler x, y, z  →  where forward and right end up (left-handed, Y up).
        { 0, 90, 0, new Vector3(1, 0, 0), new Vector3(0, 0, -1) },
        { 0, -90, 0, new Vector3(-1, 0, 0), new Vector3(0, 0, 1) },
        { 90, 0, 0, new Vector3(0, -1, 0), new Vector3(1, 0, 0) },
        { 0, 0, 90, new Vector3(0, 0, 1), new Vector3(0, 1, 0) },
        { 0, 180, 0, new Vector3(0, 0, -1), new Vector3(-1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Rotations_turn_axes_in_the_left_handed_frame(float x, float y, float z, Vector3 forward, Vector3 right)
    {
        using var host = new TestHost();
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(forward, t.Forward);
        Near(right, t.Right);
        // The operand order encodes handedness: unrotated, (0,0,1) × (1,0,0) gives (0,1,0).
        // Swapping the operands would give down instead of up.
        Near(Vector3.Cross(t.Forward, t.Right), t.Up);
    }

    /// <summary>
    /// Each angle comes back modulo 360: -80 reads as 280, 370 as 10 and 720 as 0. The pitches stay
    /// within 90 degrees of level, where the same triple can be recovered from the rotation.
    /// </summary>
    [Theory]
    [InlineData(-80, 370, -10, 280, 10, 350)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(0, -0.5f, 0, 0, 359.5f, 0)]
    [InlineData(10, 720, 0, 10, 0, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        using var host = new TestHost();
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var e = t.LocalEulerAngles;
        // Checked apart from the values below: a zero angle read back as 360 must fail here as out
        // of range.
        foreach (var component in new[] { e.X, e.Y, e.Z })
            Assert.InRange(component, 0f, 359.9999f);
        Near(new Vector3(ex, ey, ez), e, 1e-2f);
    }

    [Fact]
    public void World_and_local_values_round_trip_under_a_moved_turned_scaled_parent()
    {
        using var host = new TestHost();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent).Transform;

        // Scale applies first, then rotation, then position: (0,0,1) becomes (0,0,2), the yaw
        // turns that into (2,0,0), and adding (1,2,3) gives (3,2,3).
        child.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(3, 2, 3), child.Position);          // forward of a yawed parent is +X, scaled by 2
        child.Position = new Vector3(-4, 5, 6);
        Near(new Vector3(-4, 5, 6), child.Position);
        // The world setter has to store a local value, and that value must equal what the parent's
        // inverse transform gives for the same point.
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
        var p = new Vector3(0.3f, -7, 2);
        Near(p, parent.InverseTransformPoint(parent.TransformPoint(p)));

        child.Rotation = Rotations.Euler(10, 20, 30);
        // Compared by the angle between them, since a quaternion and its negation are the same
        // rotation and a comparison of components could fail on equal turns.
        Assert.True(Rotations.Angle(Rotations.Euler(10, 20, 30), child.Rotation) < 0.01f);
        // The child's own scale was never set, so the 2 comes from the parent alone.
        Near(new Vector3(2, 2, 2), child.LossyScale);

        parent.Position += new Vector3(1, 0, 0);            // moving the parent moves the child's world pose
        Near(new Vector3(-3, 5, 6), child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_world_or_local_values(bool worldPositionStays)
    {
        using var host = new TestHost();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("child").Transform;
        child.Position = new Vector3(1, 1, 1);
        child.EulerAngles = new Vector3(0, 30, 0);

        // With true, the local values are recomputed so that the world pose holds. With false, the
        // old numbers are kept and reinterpreted under the parent, so the child's yaw of 30 adds
        // to the parent's 90 and reads as 120 in the world.
        child.SetParent(parent, worldPositionStays);
        if (worldPositionStays)
        {
            Near(new Vector3(1, 1, 1), child.Position);
            Near(new Vector3(0, 30, 0), child.EulerAngles, 1e-2f);
        }
        else
        {
            Near(new Vector3(1, 1, 1), child.LocalPosition);
            Near(new Vector3(0, 120, 0), child.EulerAngles, 1e-2f);
        }
        Assert.Same(parent, child.Parent);
        Assert.Equal(0, child.GetSiblingIndex());
        // The scene's root list holds parentless objects, so gaining a parent must remove the
        // child from it and SetParent(null) must put it back.
        Assert.DoesNotContain(child.SceneObject, host.Engine.ActiveScene.GetRootObjects());

        child.SetParent(null);
        Assert.Contains(child.SceneObject, host.Engine.ActiveScene.GetRootObjects());
    }

    [Fact]
    public void Own_and_world_axes_differ_for_a_tilted_object()
    {
        using var host = new TestHost();
        var self = new SceneObject("self").Transform;
        var world = new SceneObject("world").Transform;
        self.EulerAngles = world.EulerAngles = new Vector3(0, 0, 90);   // rolled: own up is world -X

        self.Rotate(0, 90, 0, Space.Self);
        world.Rotate(0, 90, 0, Space.World);
        Near(new Vector3(0, 1, 0), self.Forward);     // own up is world -X: the turn lifts forward upwards
        // The roll left forward at +Z, so a yaw about the world's up turns it to +X just as for an
        // untilted object.
        Near(new Vector3(1, 0, 0), world.Forward);

        self.Rotation = Quaternion.Identity;
        self.Translate(new Vector3(0, 0, 2));
        self.Rotate(Vector3.UnitY, 90);
        // Translate follows the object's own axes unless told otherwise. After two units along +Z
        // and a yaw of 90, own forward is +X, so this step adds (1,0,0) to (0,0,2).
        self.Translate(new Vector3(0, 0, 1));
        Near(new Vector3(1, 0, 2), self.Position);
        self.Translate(new Vector3(0, 0, 1), Space.World);
        Near(new Vector3(1, 0, 3), self.Position);
    }

    [Fact]
    public void RotateAround_and_LookAt()
    {
        using var host = new TestHost();
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(1, 0, 0);
        // Both the position and the orientation turn: the point at +X swings to -Z, and forward
        // goes from +Z to +X.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), t.Position);
        Near(new Vector3(1, 0, 0), t.Forward);

        t.Position = Vector3.Zero;
        t.LookAt(new Vector3(0, 5, 5));
        Near(Vector3.Normalize(new Vector3(0, 1, 1)), t.Forward);
        Assert.True(t.Right.Y < 1e-4f);                   // stays level: no roll
        t.LookAt(new Vector3(0, 10, 0));                  // straight up is still a valid look
        Near(Vector3.UnitY, t.Forward);
    }

    [Fact]
    public void Hierarchy_order_paths_and_cycles()
    {
        using var host = new TestHost();
        var root = new SceneObject("root").Transform;
        var a = new SceneObject("a", root).Transform;
        var b = new SceneObject("b", root).Transform;
        var deep = new SceneObject("deep", b).Transform;

        // A path given to a transform starts below it and leaves out its own name, while the
        // SceneObject.Find path below starts with the root's name.
        Assert.Same(deep, root.Find("b/deep"));
        Assert.Null(root.Find("a/deep"));
        Assert.Same(deep.SceneObject, SceneObject.Find("root/b/deep"));
        // Siblings start in creation order, a then b; moving b to the front shifts a to index 1.
        b.SetAsFirstSibling();
        Assert.Equal(new[] { b, a }, new[] { root.GetChild(0), root.GetChild(1) });
        Assert.Equal(1, a.GetSiblingIndex());
        // The new parent is a descendant of root, so accepting it would close the hierarchy into a
        // loop.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(deep));
    }

    [Fact]
    public void HasChanged_reports_moves_of_the_object_and_its_parents()
    {
        using var host = new TestHost();
        var parent = new SceneObject("parent").Transform;
        var child = new SceneObject("child", parent).Transform;
        // Cleared first, so that only the moves below can raise the flag again.
        parent.HasChanged = child.HasChanged = false;
        parent.LocalPosition = Vector3.One;
        Assert.True(child.HasChanged);
        child.HasChanged = false;
        parent.LocalPosition = Vector3.UnitX;           // parent already dirty: child still learns of it
        Assert.True(child.HasChanged);
    }
}
