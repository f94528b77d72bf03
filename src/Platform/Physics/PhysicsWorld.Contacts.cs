using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

// Contact and trigger notifications: found after each step, delivered on the main thread.
public sealed partial class PhysicsWorld
{
    private HashSet<long> m_Touching = new();
    private HashSet<long> m_TouchingNext = new();
    private HashSet<long> m_Overlapping = new();
    private HashSet<long> m_OverlappingNext = new();
    private readonly List<(PhysicsBody A, PhysicsBody B)> m_NewContacts = new();
    private readonly List<(PhysicsBody A, PhysicsBody B)> m_NewTriggers = new();
    private readonly List<IDynamicTreeProxy> m_Candidates = new();
    private readonly List<Behaviour> m_Receivers = new();
    private readonly Collision m_Collision = new();

    private static long PairKey(PhysicsBody a, PhysicsBody b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private void DeliverContacts()
    {
        FindContacts();
        FindTriggerOverlaps();
        foreach (var (a, b) in m_NewContacts)
        {
            if (a.Collider is not { } ca || b.Collider is not { } cb) continue;
            var relative = b.Velocity - a.Velocity;
            SendCollision(a.Owner, cb, relative);
            SendCollision(b.Owner, ca, -relative);
        }
        foreach (var (a, b) in m_NewTriggers)
        {
            if (a.Collider is not { } ca || b.Collider is not { } cb) continue;
            SendTrigger(a.Owner, cb);
            SendTrigger(b.Owner, ca);
        }
        m_NewContacts.Clear();
        m_NewTriggers.Clear();
    }

    /// <summary>Pairs of solid bodies touching after this step; those that did not touch before are new.</summary>
    private void FindContacts()
    {
        m_TouchingNext.Clear();
        foreach (var body in m_Moving)
        {
            if (body.Body is null || body.Collider is null || !CollisionMatrix.CollidesWithAny(body.Owner.Layer)) continue;
            foreach (var arbiter in body.Body.Contacts)
            {
                var other = (arbiter.Body1 == body.Body ? arbiter.Body2 : arbiter.Body1).Tag as PhysicsBody;
                if (other?.Collider is null) continue;
                // Kinematic against kinematic or static never counts as a collision.
                if (!body.IsDynamic && !other.IsDynamic) continue;
                long key = PairKey(body, other);
                if (m_TouchingNext.Add(key) && !m_Touching.Contains(key))
                    m_NewContacts.Add((body, other));
            }
        }
        (m_Touching, m_TouchingNext) = (m_TouchingNext, m_Touching);
    }

    /// <summary>
    /// Polls every trigger pair that involves a body (dynamic or kinematic): a pair whose shapes overlap now
    /// and did not after the previous step is an entry. Polling works for every motion type and has no lag.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        m_OverlappingNext.Clear();
        foreach (var body in m_Moving)
        {
            // A body on a layer that collides with nothing meets no trigger: no need to look.
            if (body.Shape is not { } shape || !CollisionMatrix.CollidesWithAny(body.Owner.Layer)) continue;
            m_Candidates.Clear();
            var box = shape.WorldBoundingBox;
            m_World.DynamicTree.Query(m_Candidates, box);
            foreach (var proxy in m_Candidates)
            {
                if (proxy is not ColliderShape otherShape || otherShape == shape) continue;
                var other = otherShape.Collider.m_Body;
                if (other is null || (!body.IsTrigger && !other.IsTrigger)) continue;
                if (!CollisionMatrix.Collides(body.Owner.Layer, other.Owner.Layer)) continue;
                long key = PairKey(body, other);
                if (m_OverlappingNext.Contains(key) || !ShapesOverlap(body, other)) continue;
                m_OverlappingNext.Add(key);
                if (!m_Overlapping.Contains(key))
                    m_NewTriggers.Add((body, other));
            }
        }
        (m_Overlapping, m_OverlappingNext) = (m_OverlappingNext, m_Overlapping);
    }

    /// <summary>
    /// Tells both objects that their colliders started touching, as a step does for the contacts it finds: for
    /// contacts that code finds with its own queries (bodies it carries on a layer the step leaves out).
    /// <paramref name="relativeVelocity"/> is the velocity of <paramref name="b"/> relative to <paramref name="a"/>.
    /// </summary>
    public void SendCollisionEnter(Collider a, Collider b, Vector3 relativeVelocity)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        SendCollision(a.SceneObject, b, relativeVelocity);
        SendCollision(b.SceneObject, a, -relativeVelocity);
    }

    /// <summary>Tells both objects that one of their colliders entered the other, as a step does for the triggers it polls.</summary>
    public void SendTriggerEnter(Collider a, Collider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        SendTrigger(a.SceneObject, b);
        SendTrigger(b.SceneObject, a);
    }

    private static bool ShapesOverlap(PhysicsBody a, PhysicsBody b)
    {
        var bodyA = a.Body!;
        var bodyB = b.Body!;
        Quaternion rotationA = bodyA.Orientation;
        var inverseA = Quaternion.Inverse(rotationA);
        JQuaternion orientation = inverseA * (Quaternion)bodyB.Orientation;
        JVector position = Vector3.Transform((Vector3)bodyB.Position - bodyA.Position, inverseA);
        return NarrowPhase.Overlap(a.Shape!, b.Shape!, orientation, position);
    }

    /// <summary>
    /// Tells every behaviour of the object, enabled or not, while it stays alive, that it touches
    /// <paramref name="other"/>. The notification object is reused for the next contact (stacked cubes touch
    /// and part every frame), so a receiver that keeps something copies it.
    /// </summary>
    private void SendCollision(SceneObject owner, Collider other, Vector3 relativeVelocity)
    {
        if (!CollectReceivers(owner)) return;
        foreach (var receiver in m_Receivers)
        {
            if (!receiver.IsAlive || !receiver.m_Awoken) continue;
            m_Collision.Set(other, relativeVelocity);
            try
            {
                receiver.InvokeCollisionEnter(m_Collision);
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
            }
        }
    }

    /// <summary>Tells every behaviour of the object, enabled or not, while it stays alive, that it entered the trigger.</summary>
    private void SendTrigger(SceneObject owner, Collider other)
    {
        if (!CollectReceivers(owner)) return;
        foreach (var receiver in m_Receivers)
        {
            if (!receiver.IsAlive || !receiver.m_Awoken) continue;
            try
            {
                receiver.InvokeTriggerEnter(other);
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
            }
        }
    }

    private bool CollectReceivers(SceneObject owner)
    {
        m_Receivers.Clear();
        if (!owner.IsAlive || !owner.ActiveInHierarchy) return false;
        owner.GetComponents(m_Receivers);
        return true;
    }
}
