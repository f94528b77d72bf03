using System.Diagnostics;

namespace Platform.Timing;

/// <summary>The wall clock, read through a monotonic stopwatch.</summary>
public sealed class RealClock : IClock
{
    private readonly long m_Origin = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(m_Origin).TotalSeconds;
}
