namespace Platform.Routines;

/// <summary>
/// Work that finishes over several frames (a load, a scene change). Routines can yield it to wait until it
/// is done; <see cref="Completed"/> is raised once, on the thread that finishes it.
/// </summary>
public class AsyncOperation : RoutineWait
{
    private Action<AsyncOperation>? m_Completed;

    public bool IsDone { get; private set; }

    /// <summary>From 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>When false, an operation that can wait stops at 0.9 until it is set to true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised when the operation finishes; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else m_Completed += value;
        }
        remove => m_Completed -= value;
    }

    public override bool KeepWaiting => !IsDone;

    public void ReportProgress(float progress) => Progress = Math.Clamp(progress, 0f, 1f);

    public void Finish()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var handlers = m_Completed;
        m_Completed = null;
        handlers?.Invoke(this);
    }
}
