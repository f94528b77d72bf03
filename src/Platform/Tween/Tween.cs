using System.Numerics;

namespace Platform.Tween;

/// <summary>
/// A running change of one transform value from where it was when the tween began to a target over a
/// duration of scaled time. At the end the value is exactly the target and the completion callback runs;
/// a tween whose object is destroyed dies with it, silently.
/// </summary>
public sealed class Tween
{
    private readonly Action<Transform, Vector3> m_Apply;
    private readonly Vector3 m_From;
    private readonly Vector3 m_To;
    private float m_Elapsed;
    private Action? m_OnComplete;

    internal Tween(Transform target, Vector3 from, Vector3 to, float duration, Action<Transform, Vector3> apply)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or more seconds.");
        Target = target;
        m_From = from;
        m_To = to;
        Duration = duration;
        m_Apply = apply;
    }

    public Transform Target { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = Easing.Default;
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> once, when the target value is reached.</summary>
    public Tween OnComplete(Action callback)
    {
        m_OnComplete = callback;
        return this;
    }

    /// <summary>Stops the tween where it is, or jumps to the end (with the callback) when <paramref name="complete"/> is set.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Finish();
        IsKilled = true;
    }

    /// <summary>Advances by <paramref name="deltaTime"/>; false once the tween is over.</summary>
    internal bool Advance(float deltaTime)
    {
        if (!IsActive) return false;
        if (!Target.IsAlive)
        {
            IsKilled = true;
            return false;
        }
        m_Elapsed += deltaTime;
        if (m_Elapsed >= Duration - 1e-5f)   // frame times summed in floats fall a hair short
        {
            Finish();
            return false;
        }
        float eased = Easing.Evaluate(Ease, m_Elapsed / Duration);
        m_Apply(Target, Vector3.Lerp(m_From, m_To, eased));
        return true;
    }

    private void Finish()
    {
        m_Apply(Target, m_To);
        IsComplete = true;
        m_OnComplete?.Invoke();
    }
}
