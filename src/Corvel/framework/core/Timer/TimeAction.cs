namespace Corvel.Core;

/// <summary>
/// A timer on real time: after <c>m_DelayTime</c> the start callback runs, then a tick every
/// <c>m_Interval</c> seconds, <c>m_Loop</c> times (endless when negative), then the complete callback.
/// Taken from <see cref="TimeManager.CreateTimeAction"/>, configured with <see cref="Init"/>, started with <see cref="Run"/>.
/// </summary>
public sealed class TimeAction
{
    public string? TimeName;
    public bool IsRuning;
    public bool m_IsPause;
    public float m_CurrRunTime;
    public int m_CurrLoop;
    public float m_DelayTime;
    public float m_Interval;
    public int m_Loop;
    public float m_LastPauseTime;
    public float m_PauseTime;
    public BaseAction? m_OnStarAction;
    public BaseAction<int>? m_OnUpdateAction;
    public BaseAction? m_OnCompleteAction;

    // Set while the timer is in the manager's list; guards against running it twice.
    internal bool m_Registered;
    // Set while the timer sits in the class object pool.
    internal bool m_Pooled;

    private static float Now => Platform.Timing.Time.RealtimeSinceStartup;

    public TimeAction Init(string? timeName, float delayTime, float interval, int loop,
        BaseAction? onStar, BaseAction<int>? onUpdate, BaseAction? onComplete)
    {
        TimeName = timeName;
        m_DelayTime = delayTime;
        m_Interval = interval;
        m_Loop = loop;
        m_OnStarAction = onStar;
        m_OnUpdateAction = onUpdate;
        m_OnCompleteAction = onComplete;
        IsRuning = false;
        m_CurrLoop = 0;
        m_PauseTime = 0f;
        return this;
    }

    /// <summary>Registers the timer; the delay counts from now.</summary>
    public void Run()
    {
        if (m_Registered)
            throw new InvalidOperationException($"Timer '{TimeName}' is already running.");
        GameEntry.Time.RegisterTimeAction(this);
        m_CurrRunTime = Now;
        m_IsPause = false;
    }

    /// <summary>Calls the complete callback, resets the count and gives the timer back.</summary>
    public void Stop()
    {
        m_OnCompleteAction?.Invoke();
        IsRuning = false;
        m_CurrLoop = 0;
        GameEntry.Time.RemoveTimeAction(this);
    }

    /// <summary>False when a present callback's owner is missing or a destroyed engine object.</summary>
    internal bool OwnersAlive() =>
        IsOwnerAlive(m_OnStarAction) && IsOwnerAlive(m_OnUpdateAction) && IsOwnerAlive(m_OnCompleteAction);

    private static bool IsOwnerAlive(Delegate? callback)
    {
        if (callback is null) return true;
        return callback.Target switch
        {
            null => false,
            Component component => component.IsAlive,
            SceneObject obj => obj.IsAlive,
            _ => true,
        };
    }

    internal void OnUpdate()
    {
        if (m_IsPause) return;

        if (Now > m_CurrRunTime + m_PauseTime + m_DelayTime)
        {
            if (!IsRuning)
            {
                m_CurrRunTime = Now;
                m_PauseTime = 0f;
                m_OnStarAction?.Invoke();
                IsRuning = true;
                // A start callback that stopped or removed the timer ends this update.
                if (!m_Registered) return;
            }
        }
        else if (!IsRuning)
        {
            return;
        }

        if (Now > m_CurrRunTime + m_PauseTime)
        {
            m_PauseTime = 0f;
            m_CurrRunTime = Now + m_Interval;
            m_OnUpdateAction?.Invoke(m_Loop - m_CurrLoop);
            if (!m_Registered) return;
            if (m_Loop < 0) return;
            m_CurrLoop++;
            if (m_CurrLoop >= m_Loop)
                Stop();
        }
    }
}
