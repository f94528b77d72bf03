/*
 * Forwards static calls to whichever world PhysicsWorld.Current returns at that moment, so no
 * state is kept here. Ray tests and the layer switch pass straight through, while the multi-result
 * queries collect into a list and return an array.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>Queries against the current engine's physics, in the shape the game code calls them.</summary>
public static class PhysicsQueries
{
    /// <summary>
    /// The default mask of -1 has all 32 layer bits set.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first (a new array; use the world's list overload on hot paths).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // The world fills a list supplied by its caller; a fresh one per call means results are
        // never shared between calls, at the cost of allocating both list and array.
        var results = new List<RaycastHit>();
        PhysicsWorld.Current.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);
        return results.ToArray();
    }

    /// <summary>
    /// Gives an empty array, not null, when the world adds nothing.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var results = new List<Collider>();
        PhysicsWorld.Current.OverlapSphere(center, radius, results, layerMask, triggers);
        return results.ToArray();
    }

    /// <summary>
    /// Updates both layers' rows in the matrix, so argument order doesn't matter. The change lasts
    /// beyond this call; passing false for ignore lets the pair collide again. Layers outside 0 to
    /// 31 throw.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        PhysicsWorld.Current.CollisionMatrix.IgnoreLayerCollision(layerA, layerB, ignore);
}
