namespace Platform.Routines;

/// <summary>Something a routine can yield to wait on. A yielded wait always lasts at least until the next frame.</summary>
public abstract class RoutineWait
{
    /// <summary>Called each time a routine yields this wait; timed waits start counting here.</summary>
    protected internal virtual void OnYielded() { }

    /// <summary>True while the routine must stay suspended.</summary>
    public abstract bool KeepWaiting { get; }
}
