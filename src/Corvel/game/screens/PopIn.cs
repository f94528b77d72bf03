using System.Numerics;

namespace Corvel.Screens;

/// <summary>Grows a panel from a little smaller to its size, overshooting a touch, each time it is shown.</summary>
public sealed class PopIn : Behaviour
{
    public float Duration = 0.28f;
    public float From = 0.7f;

    private float m_Age;

    protected override void OnEnable()
    {
        m_Age = 0f;
        Transform.LocalScale = new Vector3(From, From, 1f);
    }

    protected override void Update()
    {
        if (m_Age >= Duration) return;
        m_Age += Time.UnscaledDeltaTime;
        float t = Math.Clamp(m_Age / Duration, 0f, 1f);
        // Ease out with a small overshoot.
        const float c = 1.70158f;
        float u = t - 1f;
        float eased = 1f + (c + 1f) * u * u * u + c * u * u;
        float s = From + (1f - From) * eased;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
