namespace Platform.Routines;

/// <summary>Waits until the condition holds; it is checked once per frame.</summary>
public sealed class WaitUntil : RoutineWait
{
    private readonly Func<bool> m_Condition;

    public WaitUntil(Func<bool> condition) => m_Condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public override bool KeepWaiting => !m_Condition();
}
