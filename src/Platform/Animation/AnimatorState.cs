namespace Platform.Animation;

/// <summary>
/// A named state of an <see cref="Animator"/>: a length in seconds, whether it loops, and what it moves:
/// a clip that keys the bones under the animator, or a motion, a pose applied to the animator's own object
/// at a normalized time (0 at the start, 1 at the end of one run).
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float length, bool loop, Action<Transform, float>? motion = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"The state '{name}' needs a positive length.");
        Name = name;
        Length = length;
        Loop = loop;
        Motion = motion;
    }

    /// <summary>A state that plays <paramref name="clip"/>, as long as the clip.</summary>
    public AnimatorState(string name, AnimationClip clip, bool loop) : this(name, (clip ?? throw new ArgumentNullException(nameof(clip))).Length, loop)
    {
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    /// <summary>Seconds over which the bones blend from the previous state's pose into this state's when a transition enters it.</summary>
    public float BlendIn { get; init; }
    public float Length { get; }
    public bool Loop { get; }
    public Action<Transform, float>? Motion { get; }

    /// <summary>When set, the state moves on to this one by itself after one run (a jump that returns to the run).</summary>
    public string? Next { get; init; }
}
