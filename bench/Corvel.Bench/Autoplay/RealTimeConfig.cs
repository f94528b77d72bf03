namespace Corvel.Bench.Autoplay;

/// <summary>The autoplay jobs with the game-time-per-wall-time column.</summary>
internal sealed class RealTimeConfig : AutoplayJobsConfig
{
    public RealTimeConfig() => AddColumn(new RealTimeColumn());
}
