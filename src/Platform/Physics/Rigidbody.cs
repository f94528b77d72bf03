using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// Makes its object a physics body, shaped by the first enabled collider on the same object. A dynamic body
/// falls and is pushed; a kinematic one follows its transform and pushes dynamic bodies. The transform stays
/// authoritative: code that sets the object's own position teleports the body, a moving parent carries it
/// along by velocity (so resting contacts survive), and after each step a dynamic body writes its pose back.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [TemplateField] private bool m_IsKinematic;
    [TemplateField] private bool m_UseGravity = true;
    [TemplateField] private float m_Mass = 1f;
    [TemplateField] private float m_Friction = 1f;
    internal PhysicsBody? m_Body;
    private Vector3 m_PendingVelocity;
    private Vector3 m_PendingAngularVelocity;

    /// <summary>
    /// A kinematic body ignores gravity and contacts. Switching either way clears the body's velocity, so a
    /// body released from kinematic starts at rest.
    /// </summary>
    public bool IsKinematic
    {
        get => m_IsKinematic;
        set
        {
            if (m_IsKinematic == value) return;
            m_IsKinematic = value;
            m_PendingVelocity = m_PendingAngularVelocity = Vector3.Zero;
            m_Body?.ApplyMotionType();
        }
    }

    public bool UseGravity
    {
        get => m_UseGravity;
        set { m_UseGravity = value; m_Body?.ApplyMaterial(); }
    }

    public float Mass
    {
        get => m_Mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The mass of '{Name}' must be positive and finite.");
            m_Mass = value;
            m_Body?.ApplyMaterial();
        }
    }

    /// <summary>Friction coefficient of the body's contacts (0 to 1 and beyond); 1 keeps stacked boxes together.</summary>
    public float Friction
    {
        get => m_Friction;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Friction cannot be negative.");
            m_Friction = value;
            m_Body?.ApplyMaterial();
        }
    }

    /// <summary>Linear velocity in world units per second; always zero for a kinematic body.</summary>
    public Vector3 Velocity
    {
        get => m_IsKinematic ? Vector3.Zero : m_Body?.Velocity ?? m_PendingVelocity;
        set
        {
            if (m_IsKinematic) return;
            if (m_Body is not null) m_Body.Velocity = value;
            else m_PendingVelocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about world axes; zero for a kinematic body.</summary>
    public Vector3 AngularVelocity
    {
        get => m_IsKinematic ? Vector3.Zero : m_Body?.AngularVelocity ?? m_PendingAngularVelocity;
        set
        {
            if (m_IsKinematic) return;
            if (m_Body is not null) m_Body.AngularVelocity = value;
            else m_PendingAngularVelocity = value;
        }
    }

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping => m_Body is { IsSleeping: true };

    public void WakeUp() => m_Body?.WakeUp();

    internal (Vector3 Linear, Vector3 Angular) TakePendingVelocity()
    {
        var pending = (m_PendingVelocity, m_PendingAngularVelocity);
        m_PendingVelocity = m_PendingAngularVelocity = Vector3.Zero;
        return pending;
    }

    protected override void OnEnable() => PhysicsWorld.Of(Engine.Current).Add(this);

    protected override void OnDisable() => m_Body?.World.Remove(this);
}
