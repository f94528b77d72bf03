using BenchmarkDotNet.Configs;

namespace Corvel.Bench.Autoplay;

/// <summary>Adds the game-time-per-wall-time column to the bot run benchmark.</summary>
internal sealed class RealTimeConfig : ManualConfig
{
    public RealTimeConfig() => AddColumn(new RealTimeColumn());
}
