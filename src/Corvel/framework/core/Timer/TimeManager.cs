namespace Corvel.Core;

/// <summary>Runs the registered timers once a frame, first of all managers.</summary>
public sealed class TimeManager : ManagerBase
{
    private readonly List<TimeAction> m_TimeActionList = new();
    private bool m_InPass;
    private int m_PassIndex;

    /// <summary>Number of registered timers.</summary>
    public int Count => m_TimeActionList.Count;

    /// <summary>The registered timers, in registration order (for inspection).</summary>
    public IReadOnlyList<TimeAction> TimeActions => m_TimeActionList;

    public override void Init() { }

    /// <summary>An idle timer from the class object pool, so starting a fade does not allocate.</summary>
    public TimeAction CreateTimeAction()
    {
        var action = GameEntry.Pool.DequeueClassObject<TimeAction>();
        action.m_Pooled = false;
        return action;
    }

    public void RegisterTimeAction(TimeAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        m_TimeActionList.Add(action);
        action.m_Registered = true;
    }

    /// <summary>Takes the timer out of the list (if there) and gives it back for reuse; no callback runs.</summary>
    public void RemoveTimeAction(TimeAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Unlist(action);
        // Given back once only: a second removal must not put the same object in the pool twice.
        if (action.m_Pooled) return;
        action.m_Pooled = true;
        GameEntry.Pool.EnqueueClassObject(action);
    }

    /// <summary>Removes the first registered timer of that name (any letter case); later ones stay.</summary>
    public void RemoveTimeActionByName(string timeName)
    {
        for (int i = 0; i < m_TimeActionList.Count; i++)
        {
            if (string.Equals(m_TimeActionList[i].TimeName, timeName, StringComparison.OrdinalIgnoreCase))
            {
                RemoveTimeAction(m_TimeActionList[i]);
                return;
            }
        }
    }

    /// <summary>
    /// One pass over the live list: timers whose callback owners are gone are dropped, the others updated.
    /// Timers that leave during the pass do not end it; timers added during the pass are visited in it.
    /// </summary>
    public void OnUpdate()
    {
        m_InPass = true;
        try
        {
            for (m_PassIndex = 0; m_PassIndex < m_TimeActionList.Count; m_PassIndex++)
            {
                var action = m_TimeActionList[m_PassIndex];
                if (!action.OwnersAlive())
                    Unlist(action);
                else
                    action.OnUpdate();
            }
        }
        finally
        {
            m_InPass = false;
        }
    }

    public override void Dispose()
    {
        foreach (var action in m_TimeActionList)
            action.m_Registered = false;
        m_TimeActionList.Clear();
    }

    private void Unlist(TimeAction action)
    {
        if (!action.m_Registered) return;
        int index = m_TimeActionList.IndexOf(action);
        if (index < 0) return;
        m_TimeActionList.RemoveAt(index);
        action.m_Registered = false;
        // Keeps the pass on the timer that followed the one that left.
        if (m_InPass && index <= m_PassIndex)
            m_PassIndex--;
    }
}
