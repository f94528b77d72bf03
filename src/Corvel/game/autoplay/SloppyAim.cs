using Corvel.Play;

namespace Corvel.Autoplay;

/// <summary>
/// Where a sloppy player aims: at the planned line as it was a little way back (it steers late), plus a slow
/// wander to either side. The wander is drawn from a generator seeded by the level, so every run of a level
/// wanders alike and the reports stay repeatable.
/// </summary>
public sealed class SloppyAim
{
    /// <summary>How far behind the runner the line is read: the player reacts this late, in units of track.</summary>
    public const float Lag = 0.25f;

    /// <summary>The widest wander off the line, to either side: about a cube edge.</summary>
    public const float Wander = 0.12f;

    // A new wander target every this many units of track, eased into.
    private const float WanderStretch = 1.2f;

    private readonly Random m_Random;
    private float m_From, m_To;
    private float m_StretchStart = float.NegativeInfinity;

    public SloppyAim(int seed) => m_Random = new Random(seed);

    /// <summary>The offset aimed for at distance <paramref name="s"/>, a frame's travel of <paramref name="step"/> ahead.</summary>
    public float Aim(Route route, float s, float step)
    {
        ArgumentNullException.ThrowIfNull(route);
        if (s >= m_StretchStart + WanderStretch)
        {
            m_From = m_To;
            m_To = ((float)m_Random.NextDouble() * 2f - 1f) * Wander;
            m_StretchStart = s;
        }
        float t = Math.Clamp((s - m_StretchStart) / WanderStretch, 0f, 1f);
        float wander = m_From + (m_To - m_From) * t * t * (3f - 2f * t);
        float aim = route.OffsetAt(Math.Max(0f, s + 2f * step - Lag)) + wander;
        return Math.Clamp(aim, -TrackPath.HalfWidth, TrackPath.HalfWidth);
    }
}
