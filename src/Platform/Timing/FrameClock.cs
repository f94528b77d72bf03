namespace Platform.Timing;

/// <summary>
/// The time values of the running engine, advanced once per frame by the player loop.
/// Scaled time stops when the time scale is 0; real time never stops.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Longest scaled time one frame may advance, so a stall does not run hundreds of fixed steps.</summary>
    public const float MaximumDelta = 1f / 3f;

    private readonly IClock m_Clock;
    private readonly double m_Origin;
    private double m_LastNow;
    private double m_FixedAccumulator;
    private float m_TimeScale = 1f;

    public FrameClock(IClock clock)
    {
        m_Clock = clock;
        m_Origin = m_LastNow = clock.Now;
    }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the engine started ("engine time").</summary>
    public double Time { get; private set; }
    /// <summary>Scaled seconds at the start of the fixed step being run.</summary>
    public double FixedTime { get; private set; }
    public double RealtimeSinceStartup => m_Clock.Now - m_Origin;
    public int FrameCount { get; private set; }
    /// <summary>Whether time advances by the host's steps rather than by the wall clock (a headless run).</summary>
    public bool IsManual => m_Clock is ManualClock;
    public bool InFixedStep { get; private set; }
    public int TargetFrameRate { get; set; } = 60;

    public float TimeScale
    {
        get => m_TimeScale;
        set
        {
            if (value < 0 || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be zero or positive.");
            m_TimeScale = value;
        }
    }

    internal void BeginFrame()
    {
        double now = m_Clock.Now;
        UnscaledDeltaTime = (float)(now - m_LastNow);
        m_LastNow = now;
        DeltaTime = MathF.Min(UnscaledDeltaTime, MaximumDelta) * m_TimeScale;
        Time += DeltaTime;
        m_FixedAccumulator += DeltaTime;
        FrameCount++;
    }

    /// <summary>Takes one fixed step's worth from the accumulated time, if there is one.</summary>
    internal bool TryBeginFixedStep()
    {
        // A small tolerance keeps float rounding from dropping a step when frames are exactly 0.02 s.
        if (m_FixedAccumulator + 1e-6 < FixedStep)
            return false;
        m_FixedAccumulator -= FixedStep;
        FixedTime += FixedStep;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
