namespace Platform.Timing;

/// <summary>A clock that moves only when told, so that "half a second later" is exact in a test.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clock cannot go back.");
        Now += seconds;
    }
}
