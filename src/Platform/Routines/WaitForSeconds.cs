namespace Platform.Routines;

/// <summary>Waits for scaled seconds of engine time; never ends while the time scale is 0.</summary>
public sealed class WaitForSeconds : RoutineWait
{
    private readonly float m_Seconds;
    private double m_End;

    public WaitForSeconds(float seconds) => m_Seconds = seconds;

    protected internal override void OnYielded() => m_End = Time.TimeSinceStartAsDouble + m_Seconds;

    public override bool KeepWaiting => Time.TimeSinceStartAsDouble < m_End - 1e-9;
}
