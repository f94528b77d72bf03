using System.Numerics;

namespace Corvel.Screens;

/// <summary>Sways the "hold and drag" hand from side to side, showing the drag that steers the runner.</summary>
public sealed class HandHintAnimation : Behaviour
{
    public RectTransform? Hand;
    /// <summary>Canvas units to either side.</summary>
    public float Amplitude = 80f;
    /// <summary>Seconds for one sway there and back.</summary>
    public float Period = 1.6f;

    private Vector2 m_Centre;
    private float m_Age;

    protected override void Start()
    {
        if (Hand is not null) m_Centre = Hand.AnchoredPosition;
    }

    protected override void OnEnable() => m_Age = 0f;

    protected override void Update()
    {
        if (Hand is null || !Hand.IsAlive) return;
        m_Age += Time.UnscaledDeltaTime;
        float x = MathF.Sin(m_Age * MathF.Tau / Period) * Amplitude;
        Hand.AnchoredPosition = m_Centre + new Vector2(x, 0f);
    }
}
