namespace Corvel.Play;

/// <summary>
/// The pitch of the pickup sound along a chain: each cube collected within <see cref="ChainWindow"/> seconds of
/// the one before plays one step higher on a major pentatonic scale, up to <see cref="Steps"/>' last step; a
/// longer pause starts the chain again at the sound's own pitch.
/// </summary>
public sealed class PickupChain
{
    /// <summary>The longest gap between two pickups of one chain, in seconds.</summary>
    public const float ChainWindow = 0.6f;

    /// <summary>Semitones above the sound's own pitch for the first, second, ... cube of a chain.</summary>
    public static readonly IReadOnlyList<int> Steps = [0, 2, 4, 7, 9, 12, 14, 16, 19, 21, 24];

    private double m_Last = double.NegativeInfinity;

    /// <summary>Cubes in the current chain (0 before the first).</summary>
    public int Length { get; private set; }

    /// <summary>Counts a pickup at <paramref name="time"/> (seconds) and returns its pitch in semitones.</summary>
    public int Next(double time)
    {
        // A clock that went back by more than a frame's slack belongs to a new run: the chain starts again.
        var gap = time - m_Last;
        Length = gap <= ChainWindow && gap > -0.1 ? Length + 1 : 1;
        m_Last = time;
        return Steps[Math.Min(Length, Steps.Count) - 1];
    }

    public void Reset()
    {
        Length = 0;
        m_Last = double.NegativeInfinity;
    }
}
