/*
 * Takes its deadline from the real-time clock at each yield, not at construction, so an instance
 * yielded again waits its full time afresh.
 */
namespace Platform.Routines;

/// <summary>Waits for real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : RoutineWait
{
    private readonly float m_Seconds;
    private double m_End;

    public WaitForSecondsRealtime(float seconds) => m_Seconds = seconds;

    protected internal override void OnYielded() => m_End = Engine.Current.Clock.RealtimeSinceStartup + m_Seconds;

    public override bool KeepWaiting => Engine.Current.Clock.RealtimeSinceStartup < m_End - 1e-9;
}
