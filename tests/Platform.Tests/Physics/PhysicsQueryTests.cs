/*
 * Casts rays and tests spheres and boxes against scenes whose distances can be worked out by hand.
 * Default boxes have an edge of 0.2, so a face is 0.1 from its centre. The theories vary one limit
 * at a time (length, layer mask, trigger handling), with rows just on either side of the boundary.
 * Other tests cover the ordering of hits, shapes that contain the ray's origin, and colliders that
 * were moved, deactivated or destroyed between queries.
 */
using System.Numerics;
using TestSupport;

namespace Platform.Tests.Physics;

public class PhysicsQueryTests
{
    /// <summary>
    /// These are layer indexes and not masks: 1 &lt;&lt; index selects one layer, and ~(1 &lt;&lt;
    /// index) selects all but that one. A mask of -1 has all bits set.
    /// </summary>
    private const int WallLayer = 8;
    private const int OtherLayer = 9;
    private const int CubeLayer = 10;

    [Theory]
    // A wall face at x = 1 (box centred at 1.1 with edge 0.2).
    [InlineData(1.5f, -1, QueryTriggerInteraction.UseGlobal, false, true)]
    [InlineData(1.0f, -1, QueryTriggerInteraction.UseGlobal, false, true)]     // exactly at the face: the limit is inclusive
    [InlineData(0.99f, -1, QueryTriggerInteraction.UseGlobal, false, false)]
    [InlineData(5f, 1 << OtherLayer, QueryTriggerInteraction.UseGlobal, false, false)]
    [InlineData(5f, 1 << WallLayer, QueryTriggerInteraction.UseGlobal, false, true)]
    [InlineData(5f, -1, QueryTriggerInteraction.Ignore, true, false)]
    [InlineData(5f, -1, QueryTriggerInteraction.Collide, true, true)]
    [InlineData(5f, -1, QueryTriggerInteraction.UseGlobal, true, true)]        // triggers are hit unless told otherwise
    public void Raycast_filters_by_length_layer_and_trigger_flag(float length, int mask, QueryTriggerInteraction triggers,
        bool wallIsTrigger, bool expectHit)
    {
        using var host = new TestHost();
        PhysicsScene.Box("Wall", new Vector3(1.1f, 0f, 0f), layer: WallLayer, trigger: wallIsTrigger);

        bool hit = PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, out var result, length, mask, triggers);

        Assert.Equal(expectHit, hit);
        // On a miss there is no result to check.
        if (!hit) return;
        Assert.Equal("Wall", result.SceneObject.Name);
        Assert.Equal(1f, result.Distance, 4);
        Assert.Equal(1f, result.Point.X, 4);
        // The normal points out of the face that was hit, back towards the ray's origin.
        Assert.Equal(-1f, result.Normal.X, 3);
    }

    [Theory]
    // A wall with its near face at x = 1; the box looked at spans x from 0.5 to the given end.
    [InlineData(0.99f, ~(1 << CubeLayer), QueryTriggerInteraction.UseGlobal, false, false)]
    [InlineData(1.01f, ~(1 << CubeLayer), QueryTriggerInteraction.UseGlobal, false, true)]
    [InlineData(1.5f, 1 << OtherLayer, QueryTriggerInteraction.UseGlobal, false, false)]
    [InlineData(1.5f, 1 << WallLayer, QueryTriggerInteraction.UseGlobal, false, true)]
    [InlineData(1.5f, ~(1 << CubeLayer), QueryTriggerInteraction.Ignore, true, false)]
    [InlineData(1.5f, ~(1 << CubeLayer), QueryTriggerInteraction.Collide, true, true)]
    public void AnyCollidersNear_agrees_with_the_rays_inside_the_box(float end, int mask, QueryTriggerInteraction triggers,
        bool wallIsTrigger, bool expectNear)
    {
        using var host = new TestHost();
        PhysicsScene.Box("Wall", new Vector3(1.1f, 0f, 0f), layer: WallLayer, trigger: wallIsTrigger);
        // A body inside the box on a layer the mask leaves out does not count.
        PhysicsScene.Box("Cube", new Vector3(0.6f, 0f, 0f), layer: CubeLayer, kinematic: false);
        var world = PhysicsWorld.Current;

        bool near = world.AnyCollidersNear(new Vector3(0.5f, -0.1f, -0.1f), new Vector3(end, 0.1f, 0.1f), mask, triggers);
        // The ray starts at the box's near side and is as long as the box is deep, so both queries
        // cover the same stretch of x. With an end of 1.01 the ray is 0.51 long and meets the wall
        // after 0.5.
        bool rayHits = world.Raycast(new Vector3(0.5f, 0f, 0f), Vector3.UnitX, out _, end - 0.5f, mask, triggers);

        Assert.Equal(expectNear, near);
        // A box with nothing near cannot hold a hit.
        if (!near) Assert.False(rayHits);
    }

    [Fact]
    public void Raycast_skips_the_shape_that_contains_its_origin_and_finds_the_next()
    {
        using var host = new TestHost();
        PhysicsScene.Box("Self", Vector3.Zero);
        PhysicsScene.Box("Next", new Vector3(0.5f, 0f, 0f));

        // The origin lies inside Self, which spans x from -0.1 to 0.1. The near face of Next is at
        // 0.4, hence the distance of 0.35.
        Assert.True(PhysicsQueries.Raycast(new Vector3(0.05f, 0f, 0f), Vector3.UnitX, out var hit, 1f));
        Assert.Equal("Next", hit.SceneObject.Name);
        Assert.Equal(0.35f, hit.Distance, 4);
        // This ray ends at x = 0.35, short of Next but beyond the far face of Self at 0.1, so
        // leaving a shape is not reported as a hit either.
        Assert.False(PhysicsQueries.Raycast(new Vector3(0.05f, 0f, 0f), Vector3.UnitX, out _, 0.3f));
    }

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first_without_the_origin_shape()
    {
        using var host = new TestHost();
        // Made out of order, so that the order of the result cannot come from creation.
        PhysicsScene.Box("Far", new Vector3(0f, -0.8f, 0f));
        PhysicsScene.Box("Origin", Vector3.Zero);
        PhysicsScene.Box("Near", new Vector3(0f, -0.4f, 0f), trigger: true);
        PhysicsScene.Box("Beyond", new Vector3(0f, -2f, 0f));

        // The faces along the ray are at 0.3 for Near, 0.7 for Far and 1.9 for Beyond, which the
        // length of 0.89 leaves out. Near is a trigger and counts by default.
        var hits = PhysicsQueries.RaycastAll(Vector3.Zero, -Vector3.UnitY, 0.89f);

        Assert.Equal(new[] { "Near", "Far" }, hits.Select(h => h.SceneObject.Name));
        // Rounded so that float noise in the distances cannot break the exact comparison.
        Assert.Equal(new[] { 0.3f, 0.7f }, hits.Select(h => MathF.Round(h.Distance, 4)));
    }

    [Fact]
    public void OverlapSphere_tests_the_shape_not_only_its_bounding_box()
    {
        using var host = new TestHost();
        var turned = PhysicsScene.Box("Turned", Vector3.Zero, new Vector3(1f));
        // Turned by 45 degrees, the unit box points its corners along x and z, and its bounds grow
        // to 0.707 on both axes.
        turned.Transform.Rotation = Rotations.Euler(0f, 45f, 0f);
        PhysicsScene.Box("Other", new Vector3(0f, 0f, 5f), layer: OtherLayer);
        host.Step(2);
        // The turned box reaches 0.707 along x; its bounds reach the corner region (0.65, 0, 0.65), the box does not.
        Assert.Empty(PhysicsQueries.OverlapSphere(new Vector3(0.65f, 0f, 0.65f), 0.1f));
        // The sphere reaches back to x = 0.65, which is inside the corner at 0.707.
        Assert.Equal("Turned", Assert.Single(PhysicsQueries.OverlapSphere(new Vector3(0.75f, 0f, 0f), 0.1f)).Name);
        // The same sphere is asked twice, first with the layer of Other left out and then with
        // that layer alone, so the mask decides the result.
        Assert.Empty(PhysicsQueries.OverlapSphere(new Vector3(0f, 0f, 5f), 0.5f, ~(1 << OtherLayer)));
        Assert.Single(PhysicsQueries.OverlapSphere(new Vector3(0f, 0f, 5f), 0.5f, 1 << OtherLayer));
    }

    [Theory]
    // A unit box turned 30 degrees about y whose collider sits 1 above its object: the sphere is placed along
    // the box's own x axis (face at 0.5), along its diagonal (corner at 0.707) and below it.
    [InlineData(0.59f, 0f, 0.1f, true)]
    [InlineData(0.61f, 0f, 0.1f, false)]
    [InlineData(0.80f, 45f, 0.1f, true)]
    [InlineData(0.82f, 45f, 0.1f, false)]
    [InlineData(0f, 0f, -0.45f, false)]
    public void OverlapSphere_meets_a_turned_offset_box_exactly_to_its_surface(float distance, float bearing, float height,
        bool expected)
    {
        using var host = new TestHost();
        var obj = PhysicsScene.Box("Box", Vector3.Zero, new Vector3(1f));
        // Moves the collider and not the object, so a query that used the object's position would
        // look one unit too low.
        obj.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 1f, 0f);
        obj.Transform.Rotation = Rotations.Euler(0f, 30f, 0f);
        host.Step(2);
        // Along the box's local axes, from its centre at (0, 1, 0); a height below -0.5 - r is clear of the bottom face.
        var local = Vector3.Transform(Vector3.UnitX, Rotations.Euler(0f, bearing, 0f)) * distance + new Vector3(0f, height < 0f ? -0.5f + height : 0f, 0f);
        // The offset is built in the box's frame and then turned with it. With radius 0.1, a
        // distance of 0.59 reaches in to 0.49 and meets the face at 0.5, while 0.61 stops at 0.51.
        // On the diagonal 0.80 reaches 0.70, inside the corner at 0.707, and 0.82 does not. A
        // negative height is added below the bottom face: -0.45 puts the sphere's centre at -0.95
        // and its top at -0.85, clear of the face at -0.5.
        var centre = new Vector3(0f, 1f, 0f) + Vector3.Transform(local, obj.Transform.Rotation);

        Assert.Equal(expected, PhysicsQueries.OverlapSphere(centre, 0.1f).Length == 1);
    }

    [Fact]
    public void Queries_see_static_geometry_moved_by_code_and_removed_colliders()
    {
        using var host = new TestHost();
        var wall = PhysicsScene.Box("Wall", new Vector3(1f, 0f, 0f));
        wall.Transform.Position = new Vector3(3f, 0f, 0f);
        host.Step(2);
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 10f));
        // The near face after the move is 3 - 0.1 = 2.9; a stale position would give 0.9.
        Assert.Equal(2.9f, hit.Distance, 4);

        wall.SetActive(false);
        // No step runs in between, so deactivating a collider has to take effect for queries at
        // once.
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, 10f));
        // Active again before it is destroyed, so that the last miss is due to the removal and not
        // to the inactive state.
        wall.SetActive(true);
        SceneObject.Destroy(wall);
        host.Step(1);
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, 10f));
    }

    [Fact]
    public void Bounds_follow_rotation_and_scale_and_give_the_closest_point()
    {
        using var host = new TestHost();
        var obj = PhysicsScene.Box("Box", new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 1f));
        var box = obj.GetComponent<BoxCollider>()!;
        box.Center = new Vector3(0f, 0.5f, 0f);
        obj.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        obj.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);

        // Read without a step, so the bounds must come from the current transform. Size (1, 2, 1)
        // scaled by 2 along x gives (2, 2, 1), and the quarter turn about y swaps x and z to (1,
        // 2, 2). The centre offset lies along y and is not changed by the turn.
        var bounds = box.Bounds;
        Assert.Equal(new Vector3(1f, 2.5f, 3f), bounds.Center);
        AssertNear(new Vector3(1f, 2f, 2f), bounds.Size);
        // The bounds span x from 0.5 to 1.5, so 4 is clamped to 1.5 and the other two coordinates
        // stay. A point already inside comes back unchanged, as the next check shows.
        AssertNear(new Vector3(1.5f, 2.5f, 3f), box.ClosestPointOnBounds(new Vector3(4f, 2.5f, 3f)));
        AssertNear(new Vector3(1.2f, 2.4f, 3.1f), box.ClosestPointOnBounds(new Vector3(1.2f, 2.4f, 3.1f)));
    }

    /// <summary>
    /// Rotating through a quaternion leaves small rounding errors, so vectors are compared by
    /// distance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
