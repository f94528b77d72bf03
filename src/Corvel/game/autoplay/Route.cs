namespace Corvel.Autoplay;

/// <summary>The lateral offset the bot aims for at each distance along the track, sampled every <see cref="Step"/>.</summary>
public sealed class Route
{
    private readonly float[] m_Offsets;

    internal Route(float step, float[] offsets, int finalStack, int crystals)
    {
        Step = step;
        m_Offsets = offsets;
        PlannedStack = finalStack;
        PlannedCrystals = crystals;
    }

    public float Step { get; }

    /// <summary>The stack the plan expects at the finish line (a guide: the physics decides).</summary>
    public int PlannedStack { get; }

    public int PlannedCrystals { get; }

    public int Count => m_Offsets.Length;

    /// <summary>The sampled offsets, one every <see cref="Step"/>.</summary>
    internal ReadOnlySpan<float> Offsets => m_Offsets;

    /// <summary>The offset to the right of the centre line aimed for at distance <paramref name="s"/>, interpolated between samples.</summary>
    public float OffsetAt(float s)
    {
        if (m_Offsets.Length == 0) return 0f;
        float f = Math.Max(0f, s / Step);
        int i = (int)f;
        if (i >= m_Offsets.Length - 1) return m_Offsets[^1];
        float t = f - i;
        return m_Offsets[i] + (m_Offsets[i + 1] - m_Offsets[i]) * t;
    }
}
