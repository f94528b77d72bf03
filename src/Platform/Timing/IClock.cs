namespace Platform.Timing;

/// <summary>A source of real time in seconds. The window uses the wall clock; tests advance a manual one.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary, fixed origin; never decreases.</summary>
    double Now { get; }
}
