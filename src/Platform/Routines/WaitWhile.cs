namespace Platform.Routines;

/// <summary>Waits while the condition holds; it is checked once per frame.</summary>
public sealed class WaitWhile : RoutineWait
{
    private readonly Func<bool> m_Condition;

    public WaitWhile(Func<bool> condition) => m_Condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public override bool KeepWaiting => m_Condition();
}
