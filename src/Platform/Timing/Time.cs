namespace Platform.Timing;

/// <summary>
/// Time of the running engine. Inside a fixed step <see cref="DeltaTime"/> is the fixed step length,
/// as physics code expects.
/// </summary>
public static class Time
{
    private static FrameClock Clock => Engine.Current.Clock;

    public static float DeltaTime => Clock.InFixedStep ? FrameClock.FixedStep : Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => FrameClock.FixedStep;
    /// <summary>Scaled seconds since start ("engine time").</summary>
    public static float TimeSinceStart => (float)(Clock.InFixedStep ? Clock.FixedTime : Clock.Time);
    public static double TimeSinceStartAsDouble => Clock.InFixedStep ? Clock.FixedTime : Clock.Time;
    /// <summary>Real seconds since start; keeps running when the time scale is 0.</summary>
    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;
    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }
}
