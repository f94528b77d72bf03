/*
 * Holds a bone's rotation keys and position keys as two independent tracks, either of which may be
 * empty. The setters validate and replace a whole track, and the samplers share Find to pick a key
 * and the fraction towards its successor. Check HasRotation or HasPosition before sampling,
 * because Find reads the first key unconditionally.
 */
using System.Numerics;

namespace Platform.Animation;

/// <summary>The keys of one bone in a clip: local rotations and local positions at times in seconds.</summary>
public sealed class BoneCurve
{
    /// <summary>
    /// Times and values are parallel arrays: index i in both is one key.
    /// </summary>
    private float[] m_RotationTimes = [];
    private Quaternion[] m_Rotations = [];
    private float[] m_PositionTimes = [];
    private Vector3[] m_Positions = [];

    internal BoneCurve(string bone) => Bone = bone;

    public string Bone { get; }
    public bool HasRotation => m_Rotations.Length > 0;
    public bool HasPosition => m_Positions.Length > 0;

    internal void SetRotations((float Time, Quaternion Rotation)[] keys, string clip)
    {
        // Checking comes first, so a rejected list leaves the earlier keys in place.
        CheckTimes(keys.Select(k => k.Time), clip);
        m_RotationTimes = keys.Select(k => k.Time).ToArray();
        m_Rotations = keys.Select(k => Quaternion.Normalize(k.Rotation)).ToArray();
    }

    internal void SetPositions((float Time, Vector3 Position)[] keys, string clip)
    {
        CheckTimes(keys.Select(k => k.Time), clip);
        m_PositionTimes = keys.Select(k => k.Time).ToArray();
        m_Positions = keys.Select(k => k.Position).ToArray();
    }

    private void CheckTimes(IEnumerable<float> times, string clip)
    {
        float last = float.NegativeInfinity;
        int count = 0;
        foreach (var t in times)
        {
            // Equal times pass and make a jump: with keys at 0, 1, 1, 2, sampling at 1 gives the
            // third key.
            if (!float.IsFinite(t) || t < last)
                throw new ArgumentException($"The keys of '{Bone}' in the clip '{clip}' need finite times in increasing order.");
            last = t;
            count++;
        }
        if (count == 0) throw new ArgumentException($"The curve of '{Bone}' in the clip '{clip}' needs at least one key.");
    }

    public Quaternion SampleRotation(float time)
    {
        int i = Find(m_RotationTimes, time, out float f);
        // A zero fraction must not read i + 1, which does not exist at the last key.
        return f <= 0f ? m_Rotations[i] : Quaternion.Slerp(m_Rotations[i], m_Rotations[i + 1], f);
    }

    public Vector3 SamplePosition(float time)
    {
        int i = Find(m_PositionTimes, time, out float f);
        return f <= 0f ? m_Positions[i] : Vector3.Lerp(m_Positions[i], m_Positions[i + 1], f);
    }

    // The key at or before the time, and how far the time is towards the next one.
    private static int Find(float[] times, float time, out float fraction)
    {
        fraction = 0f;
        if (time <= times[0]) return 0;
        int last = times.Length - 1;
        if (time >= times[last]) return last;
        // The time is now before the last key, so i + 1 stays in range. For keys at 0, 0.5, 2 and
        // time 0.8, i is 1 and the fraction 0.3 / 1.5 = 0.2.
        int i = 0;
        while (times[i + 1] <= time) i++;
        float span = times[i + 1] - times[i];
        fraction = span > 0f ? (time - times[i]) / span : 0f;
        return i;
    }
}
