using System.Numerics;

namespace Corvel.Tests.Play;

/// <summary>
/// Walks a key point set the way the runner follows it: forward at a steady speed, arriving at key points,
/// turning around the anchors and leaving each curve on a world axis. The runner holds its line (no drag),
/// so its lateral offset only changes where the path makes it. Used to check that maps and key point sets agree.
/// </summary>
internal sealed class KeyPointWalker
{
    private readonly SceneObject[] m_KeyPoints;
    private readonly SceneObject[] m_Anchors;
    private readonly float m_Speed;
    private float m_CurveRadius;
    private int m_HasCrossed;
    private int m_PointIndex;
    private int m_AnchorIndex;

    public KeyPointWalker(SceneObject[] keyPoints, SceneObject[] anchors, Vector3 start, float speed = 3.5f)
    {
        m_KeyPoints = keyPoints;
        m_Anchors = anchors;
        m_Speed = speed;
        Position = start;
    }

    public Vector3 Position { get; private set; }
    public float Yaw { get; private set; }
    public bool IsTurning => m_HasCrossed > 0;

    private Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, Yaw, 0f));
    private Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotations.Euler(0f, Yaw, 0f));

    public void Step(float dt)
    {
        Position += Forward * (dt * m_Speed);
        Arrive(dt);
        Turn(dt);
        m_CurveRadius = Vector3.Distance(Position, m_Anchors[m_AnchorIndex].Transform.Position);
        if (m_CurveRadius is > 1.39f and < 1.41f) m_CurveRadius = 1.4f;
    }

    private void Arrive(float dt)
    {
        var k = m_KeyPoints[m_PointIndex].Transform;
        var toK = k.Position - Position;
        var f = -toK - k.Right * Vector3.Dot(k.Right, -toK);
        float b = MathF.Sqrt(MathF.Max(0f, toK.LengthSquared() - f.LengthSquared()));
        f.Y = 0f;
        if (f.Length() <= 2f * m_Speed * dt)
        {
            bool onRight = toK.LengthSquared() > 0f && Vector3.Dot(Vector3.Normalize(toK), k.Right) < 0f;
            Position = onRight ? k.Position + b * k.Right : k.Position - b * k.Right;
            m_PointIndex++;
        }
        m_PointIndex = Math.Min(m_PointIndex, m_KeyPoints.Length - 1);
    }

    private void Turn(float dt)
    {
        var k = m_KeyPoints[m_PointIndex].Transform;
        var c = m_Anchors[m_AnchorIndex].Transform.Position;
        float e = Vector3.Dot(Right, k.Forward);
        float r = m_HasCrossed == 0 ? Math.Clamp(Vector3.Distance(Position, c), 1.2f, 2f) : m_CurveRadius;
        float step = dt * m_Speed * 180f / (r * MathF.PI);
        float deadZone = m_Speed / r * dt;
        if (e < -deadZone)
        {
            Yaw -= MathF.Min(step, e * -180f / MathF.PI);
            m_HasCrossed++;
        }
        else if (e > deadZone)
        {
            Yaw += MathF.Min(step, e * 180f / MathF.PI);
            m_HasCrossed++;
        }
        else if (m_HasCrossed >= 1)
        {
            if (m_AnchorIndex < m_Anchors.Length - 1) m_AnchorIndex++;
            m_HasCrossed = 0;
            m_CurveRadius = 0f;
            float y = Rotations.Wrap360(Yaw) % 90f;
            if (y > 0f && y < 45f) Yaw -= y;
            else if (y >= 45f) Yaw += 90f - y;
        }
    }
}
