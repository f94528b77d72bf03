using System.Numerics;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// One simulated body: a static collider on its own, or a <see cref="Physics.Rigidbody"/> with the collider of
/// its object. Keeps the pose it last agreed on with the transform, so that the next step can tell a
/// transform moved by code (teleport) from one carried by a moving parent (follow by velocity).
/// </summary>
internal sealed class PhysicsBody
{
    private Vector3 m_LocalPosition;
    private Quaternion m_LocalRotation;
    private Vector3 m_WorldPosition;
    private Quaternion m_WorldRotation;
    private Vector3 m_ShapeScale;
    private Vector3 m_CarryLinear;
    private Vector3 m_CarryAngular;

    // Velocity lost per step. A carried body's borrowed velocity is damped with the rest, so the part given
    // back after the step is damped too; otherwise a carried column would lag behind its parent.
    private const float LinearDamping = 0.002f;
    private const float AngularDamping = 0.005f;

    public PhysicsBody(PhysicsWorld world, SceneObject owner, int id, Collider? collider, Rigidbody? rigidbody)
    {
        World = world;
        Owner = owner;
        Id = id;
        Collider = collider;
        Rigidbody = rigidbody;
    }

    public PhysicsWorld World { get; }
    public SceneObject Owner { get; }
    /// <summary>Stable while the body exists, also across rebuilds; names contact pairs.</summary>
    public int Id { get; }
    public Collider? Collider { get; set; }
    public Rigidbody? Rigidbody { get; }
    public JRigidBody? Body { get; private set; }
    public ColliderShape? Shape { get; private set; }
    public bool IsStatic => Rigidbody is null;
    public bool IsKinematic => Rigidbody is { IsKinematic: true };
    public bool IsDynamic => Rigidbody is { IsKinematic: false };
    public bool IsTrigger => Collider is { IsTrigger: true };
    public bool Dirty { get; set; }

    public Vector3 Velocity
    {
        get => Body is null ? Vector3.Zero : Body.Velocity;
        set
        {
            if (Body is null || !IsDynamic) return;
            Body.Velocity = value;
            Body.SetActivationState(true);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is null ? Vector3.Zero : Body.AngularVelocity;
        set
        {
            if (Body is null || !IsDynamic) return;
            Body.AngularVelocity = value;
            Body.SetActivationState(true);
        }
    }

    public bool IsSleeping => Body is { IsActive: false };

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>(Re)creates the simulation body from the components, keeping the velocity of a rebuilt body.</summary>
    public void Build(Jitter2.World world)
    {
        var (velocity, angular) = Body is null ? Rigidbody?.TakePendingVelocity() ?? default : (Velocity, AngularVelocity);
        Destroy(world);
        var body = world.CreateRigidBody();
        body.Tag = this;
        var t = Owner.Transform;
        m_ShapeScale = t.LossyScale;
        if (Collider is BoxCollider box)
        {
            Shape = new ColliderShape(box, box.WorldSize);
            body.AddShape(Shape);
        }
        Body = body;
        ApplyMaterial();
        ApplyMotionType();
        SetPose(t.Position, t.Rotation);
        Record();
        t.HasChanged = false;
        if (IsDynamic)
        {
            body.Velocity = velocity;
            body.AngularVelocity = angular;
        }
        Dirty = false;
    }

    public void Destroy(Jitter2.World world)
    {
        if (Body is null) return;
        if (!world.IsDisposed) world.Remove(Body);
        Body = null;
        Shape = null;
    }

    public void ApplyMaterial()
    {
        if (Body is null) return;
        if (Rigidbody is { } rb)
        {
            Body.SetMassInertia(rb.Mass);
            Body.AffectedByGravity = rb.UseGravity;
            Body.Friction = rb.Friction;
            Body.Damping = (LinearDamping, AngularDamping);
        }
        else
        {
            Body.Friction = 1f;
        }
    }

    /// <summary>Applies the kinematic switch; the velocity is cleared both ways, as the engine the game was written for does.</summary>
    public void ApplyMotionType()
    {
        if (Body is null) return;
        var type = Rigidbody is null ? MotionType.Static : Rigidbody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType == type) return;
        if (Body.MotionType != MotionType.Static)
        {
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
        }
        Body.MotionType = type;
        if (type != MotionType.Static)
        {
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
            Body.SetActivationState(true);
        }
    }

    /// <summary>True when the world scale no longer matches the shape (the box must be rebuilt).</summary>
    public bool ScaleChanged() => Shape is not null && Owner.Transform.LossyScale != m_ShapeScale;

    /// <summary>Static geometry moved by code since the last look: teleport it.</summary>
    public void SyncStatic()
    {
        var t = Owner.Transform;
        if (!t.HasChanged) return;
        t.HasChanged = false;
        SetPose(t.Position, t.Rotation);
        Record();
    }

    /// <summary>Before a step: bring a body to where its transform now is.</summary>
    public void BeforeStep(float dt)
    {
        m_CarryLinear = m_CarryAngular = Vector3.Zero;
        if (Body is null) return;
        var t = Owner.Transform;
        if (t.LocalPosition != m_LocalPosition || t.LocalRotation != m_LocalRotation)
        {
            // Code placed the object itself: a teleport, as setting a position is.
            SetPose(t.Position, t.Rotation);
            Body.SetActivationState(true);
            Record();
            return;
        }
        var position = t.Position;
        var rotation = t.Rotation;
        if (position == m_WorldPosition && rotation == m_WorldRotation)
            return;
        // Only a parent moved: follow by velocity, so contacts with bodies resting on this one survive.
        var center = CenterAt(position, rotation);
        var oldCenter = CenterAt(m_WorldPosition, m_WorldRotation);
        m_CarryLinear = (center - oldCenter) / dt;
        m_CarryAngular = AngularVelocityBetween(m_WorldRotation, rotation, dt);
        Body.Velocity += m_CarryLinear;
        Body.AngularVelocity += m_CarryAngular;
        if (!Body.IsActive) Body.SetActivationState(true);
        m_WorldPosition = position;
        m_WorldRotation = rotation;
    }

    /// <summary>After a step: a dynamic body writes its pose back; a kinematic one stops (it only moves when carried).</summary>
    public void AfterStep()
    {
        if (Body is null) return;
        if (IsKinematic)
        {
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
            return;
        }
        Body.Velocity -= m_CarryLinear * (1f - LinearDamping);
        Body.AngularVelocity -= m_CarryAngular * (1f - AngularDamping);
        if (!Body.IsActive && m_CarryLinear == Vector3.Zero && m_CarryAngular == Vector3.Zero)
            return;
        Quaternion rotation = Body.Orientation;
        Vector3 center = Body.Position;
        var t = Owner.Transform;
        t.SetPositionAndRotation(center - Vector3.Transform(ScaledCenter(), rotation), rotation);
        Record();
    }

    private void SetPose(Vector3 position, Quaternion rotation)
    {
        Body!.Position = CenterAt(position, rotation);
        Body.Orientation = rotation;
    }

    private Vector3 CenterAt(Vector3 position, Quaternion rotation) => position + Vector3.Transform(ScaledCenter(), rotation);

    private Vector3 ScaledCenter() => Collider is BoxCollider box ? box.Center * m_ShapeScale : Vector3.Zero;

    private void Record()
    {
        var t = Owner.Transform;
        m_LocalPosition = t.LocalPosition;
        m_LocalRotation = t.LocalRotation;
        m_WorldPosition = t.Position;
        m_WorldRotation = t.Rotation;
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        if (sin < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, delta.W);
        return axis / sin * (angle / dt);
    }
}
