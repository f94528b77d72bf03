namespace Platform.Animation;

/// <summary>
/// Plays named states on one base layer. A state either plays a clip that keys the bones under the
/// animator (found by name), or applies a motion to the animator's own object. Bool parameters drive the
/// transitions between states, and <see cref="Play"/> jumps to a state directly. A transition (or
/// <see cref="CrossFade"/>) into a state with a blend-in time eases the bones from the pose of the state
/// before it. Time is scaled engine time times <see cref="Speed"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimatorState> m_States = new();
    private readonly Dictionary<string, bool> m_Bools = new();
    private readonly List<AnimatorTransition> m_Transitions = new();
    private AnimatorState? m_Current;
    private float m_Time;
    private AnimatorState? m_BlendFrom;
    private float m_BlendFromTime;
    private float m_BlendElapsed;
    private AnimatorPose? m_Pose;

    public float Speed { get; set; } = 1f;

    public IReadOnlyCollection<AnimatorState> States => m_States.Values;

    /// <summary>True while the bones still blend from the previous state.</summary>
    public bool IsInTransition => m_BlendFrom is not null;

    /// <summary>Adds a state; the first one added is where the animator starts.</summary>
    public void AddState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!m_States.TryAdd(state.Name, state))
            throw new ArgumentException($"The animator of '{Name}' already has a state '{state.Name}'.", nameof(state));
        if (state.Clip is { } clip && m_Pose is { } pose && !pose.Covers(clip)) m_Pose = null;
        if (m_Current is null) Enter(state, blend: false);
    }

    public void AddTransition(AnimatorTransition transition)
    {
        ArgumentNullException.ThrowIfNull(transition);
        if (transition.From is not null) RequireState(transition.From);
        RequireState(transition.To);
        m_Transitions.Add(transition);
    }

    public bool GetBool(string name) => m_Bools.TryGetValue(name, out var value) && value;

    /// <summary>Sets a bool parameter; a transition waiting for it fires at once.</summary>
    public void SetBool(string name, bool value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        m_Bools[name] = value;
        foreach (var t in m_Transitions)
        {
            if (t.Parameter != name || t.Value != value) continue;
            if (t.From is not null && t.From != m_Current?.Name) continue;
            if (t.To == m_Current?.Name) continue;
            Enter(m_States[t.To], blend: true);
            return;
        }
    }

    /// <summary>Starts <paramref name="stateName"/> at once from its beginning (or from <paramref name="normalizedTime"/>).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = RequireState(stateName);
        Enter(state, blend: false);
        m_Time = normalizedTime * state.Length;
        Pose();
    }

    /// <summary>Starts <paramref name="stateName"/> with the bones easing into it over its blend-in time.</summary>
    public void CrossFade(string stateName, float normalizedTime = 0f)
    {
        var state = RequireState(stateName);
        Enter(state, blend: true);
        m_Time = normalizedTime * state.Length;
        Pose();
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), layer, "An animator has only its base layer (0).");
        return m_Current is null
            ? new AnimatorStateInfo(string.Empty, 0f, 0f, false)
            : new AnimatorStateInfo(m_Current.Name, m_Time / m_Current.Length, m_Current.Length, m_Current.Loop);
    }

    protected override void Update()
    {
        if (m_Current is null) return;
        float dt = Time.DeltaTime * Speed;
        m_Time += dt;
        if (m_BlendFrom is not null)
        {
            m_BlendFromTime += dt;
            m_BlendElapsed += dt;
            if (m_BlendElapsed >= m_Current.BlendIn) m_BlendFrom = null;
        }
        if (!m_Current.Loop && m_Time >= m_Current.Length && m_Current.Next is { } next)
        {
            float over = m_Time - m_Current.Length;
            Enter(RequireState(next), blend: true);
            m_Time = over;
        }
        Pose();
    }

    private void Pose()
    {
        if (m_Current is null) return;
        if (m_Current.Motion is { } motion)
            motion(Transform, Normalized(m_Current, m_Time));
        if (m_Current.Clip is not { } clip) return;
        m_Pose ??= new AnimatorPose(Transform, ClipsOfStates());
        var from = m_BlendFrom?.Clip;
        float weight = from is null || m_Current.BlendIn <= 0f ? 1f : Math.Clamp(m_BlendElapsed / m_Current.BlendIn, 0f, 1f);
        m_Pose.Apply(from, from is null ? 0f : Normalized(m_BlendFrom!, m_BlendFromTime) * m_BlendFrom!.Length, clip,
            Normalized(m_Current, m_Time) * m_Current.Length, weight);
    }

    private IEnumerable<AnimationClip> ClipsOfStates()
    {
        foreach (var state in m_States.Values)
            if (state.Clip is { } clip) yield return clip;
    }

    // Where a state is within one run: looping states wrap, others hold their end.
    private static float Normalized(AnimatorState state, float time)
    {
        float t = time / state.Length;
        return state.Loop ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);
    }

    private void Enter(AnimatorState state, bool blend)
    {
        if (blend && m_Current is not null && state.BlendIn > 0f && m_Current.Clip is not null)
        {
            m_BlendFrom = m_Current;
            m_BlendFromTime = m_Time;
            m_BlendElapsed = 0f;
        }
        else
        {
            m_BlendFrom = null;
        }
        m_Current = state;
        m_Time = 0f;
    }

    private AnimatorState RequireState(string name) =>
        m_States.TryGetValue(name, out var state)
            ? state
            : throw new ArgumentException($"The animator of '{Name}' has no state '{name}'.", nameof(name));
}
