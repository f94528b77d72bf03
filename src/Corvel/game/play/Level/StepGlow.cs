namespace Corvel.Play;

/// <summary>
/// Lights a sprint step up: the step where a won run's stack ended glows, pulsing between a light and a
/// bright copy of its colour, unlit so that it shines whatever the light. Its own copy of the material, so
/// the other steps (and other maps sharing the palette) stay as they are.
/// </summary>
public sealed class StepGlow : Behaviour
{
    public const float PulsesPerSecond = 1.5f;

    private MeshRenderer? m_Renderer;
    private Material? m_Glow;
    private Color m_Base;
    private float m_Time;

    /// <summary>Whether the step is lit (it has a renderer to light).</summary>
    public bool IsLit => m_Glow is not null;

    protected override void Awake()
    {
        m_Renderer = SceneObject.GetComponent<MeshRenderer>();
        if (m_Renderer?.Material is not { } material) return;
        m_Base = material.Color;
        m_Glow = new Material(material) { Name = material.Name + " (lit)", Unlit = true };
        m_Renderer.Material = m_Glow;
        Pulse();
    }

    protected override void Update()
    {
        m_Time += Time.DeltaTime;
        Pulse();
    }

    private void Pulse()
    {
        if (m_Glow is null) return;
        float wave = 0.5f + 0.5f * MathF.Sin(m_Time * MathF.Tau * PulsesPerSecond);
        m_Glow.Color = Color.Lerp(m_Base, Color.White, 0.25f + 0.35f * wave).WithAlpha(m_Base.A);
    }
}
