using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

// Ray and sphere queries. The filter delegates are made once and read the query's settings from fields,
// so a query allocates nothing; queries run on the main thread only.
public sealed partial class PhysicsWorld
{
    private const float LengthTolerance = 1e-5f;

    /// <summary>How far <see cref="OverlapBox"/> looks for objects moved by code since the last step.</summary>
    public const float MovedReach = 0.5f;

    private DynamicTree.RayCastFilterPre m_RayPre = null!;
    private DynamicTree.RayCastFilterPost m_RayClosest = null!;
    private DynamicTree.RayCastFilterPost m_RayCollect = null!;
    private int m_QueryMask;
    private bool m_QueryTriggers;
    private float m_QueryLength;
    private JVector m_QueryOrigin;
    private JVector m_QueryDirection;
    private List<RaycastHit>? m_QueryResults;

    private void InitQueries()
    {
        m_RayPre = proxy => proxy is ColliderShape s && Accepts(s.Collider);
        // A ray that starts inside a shape meets it at distance 0: such hits are skipped.
        m_RayClosest = result => result.Lambda > 0f && result.Lambda <= m_QueryLength;
        m_RayCollect = result =>
        {
            if (result.Lambda > 0f && result.Lambda <= m_QueryLength && result.Entity is ColliderShape s)
                m_QueryResults!.Add(MakeHit(s.Collider, result.Lambda, result.Normal));
            return false;
        };
    }

    /// <summary>
    /// The closest collider along the ray within <paramref name="maxDistance"/> (inclusive: a surface exactly
    /// that far away is hit). Colliders whose shape contains the origin are not reported.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers)) return false;
        bool found = m_World.DynamicTree.RayCast(m_QueryOrigin, m_QueryDirection, SearchLength(), m_RayPre, m_RayClosest,
            out var proxy, out var normal, out float lambda);
        if (!found || proxy is not ColliderShape shape) return false;
        hit = MakeHit(shape.Collider, lambda, normal);
        return true;
    }

    /// <summary>Every collider along the ray within <paramref name="maxDistance"/>, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers)) return 0;
        m_QueryResults = results;
        m_World.DynamicTree.RayCast(m_QueryOrigin, m_QueryDirection, SearchLength(), m_RayPre, m_RayCollect,
            out _, out _, out _);
        m_QueryResults = null;
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>Every collider whose shape meets the sphere, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A sphere's radius cannot be negative.");
        results.Clear();
        PrepareQuery();
        SetFilter(layerMask, triggers);
        var extent = new Vector3(radius);
        var box = new JBoundingBox(center - extent, center + extent);
        m_Candidates.Clear();
        m_World.DynamicTree.Query(m_Candidates, box);
        foreach (var proxy in m_Candidates)
        {
            // Boxes against a sphere have an exact closed form: much cheaper than the general convex test.
            if (proxy is ColliderShape shape && Accepts(shape.Collider) && shape.OverlapsSphere(center, radius))
                results.Add(shape.Collider);
        }
        return results.Count;
    }

    /// <summary>
    /// Every collider whose box, where its transform is now, meets the oriented box (<paramref name="halfExtents"/>
    /// around <paramref name="center"/>, turned by <paramref name="rotation"/>), into <paramref name="results"/>
    /// (cleared first). Colliders are confirmed against their transforms, not the step's poses, so an object that
    /// code moved since the last step is found where it now is, within <see cref="MovedReach"/> of where the
    /// step left it.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(halfExtents.X >= 0f && halfExtents.Y >= 0f && halfExtents.Z >= 0f))
            throw new ArgumentOutOfRangeException(nameof(halfExtents), halfExtents, "A box's extents cannot be negative.");
        results.Clear();
        PrepareQuery();
        SetFilter(layerMask, triggers);
        var box = OrientedBox.Bounds(center, halfExtents, rotation);
        var reach = new Vector3(MovedReach);
        var search = new JBoundingBox(box.Min - reach, box.Max + reach);
        m_Candidates.Clear();
        m_World.DynamicTree.Query(m_Candidates, search);
        foreach (var proxy in m_Candidates)
        {
            if (proxy is ColliderShape shape && Accepts(shape.Collider) && shape.Collider.OverlapsBox(center, halfExtents, rotation))
                results.Add(shape.Collider);
        }
        return results.Count;
    }

    /// <summary>
    /// Whether some collider on the layers comes near the axis-aligned box from <paramref name="min"/> to
    /// <paramref name="max"/>: one cheap look before many short queries in the same place. False is exact (no
    /// ray or overlap that stays inside the box can find anything); true only says that a collider's bounds
    /// come close to the box.
    /// </summary>
    public bool AnyCollidersNear(Vector3 min, Vector3 max, int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        PrepareQuery();
        SetFilter(layerMask, triggers);
        var box = new JBoundingBox(min, max);
        var sink = new NearSink(this);
        m_World.DynamicTree.Query(ref sink, in box);
        return sink.Found;
    }

    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        PrepareQuery();
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        SetFilter(layerMask, triggers);
        m_QueryOrigin = origin;
        m_QueryDirection = direction / length;
        m_QueryLength = maxDistance;
        return true;
    }

    // The tree's limit is exclusive; a little slack makes the documented limit inclusive, the post filter cuts it exactly.
    private float SearchLength() => float.IsPositiveInfinity(m_QueryLength) ? float.MaxValue : m_QueryLength + LengthTolerance;

    private void SetFilter(int layerMask, QueryTriggerInteraction triggers)
    {
        m_QueryMask = layerMask;
        m_QueryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
    }

    private bool Accepts(Collider collider) =>
        (m_QueryMask & (1 << collider.SceneObject.Layer)) != 0 && (m_QueryTriggers || !collider.IsTrigger);

    private RaycastHit MakeHit(Collider collider, float distance, JVector normal) =>
        new(collider, (Vector3)(m_QueryOrigin + m_QueryDirection * distance), normal, distance);
}
