using BenchmarkDotNet.Attributes;
using Corvel.Autoplay;
using Corvel.Play;

namespace Corvel.Bench.Autoplay;

/// <summary>
/// The bot's route planning of a shipped level, done once at the start of every bot run: the best line
/// (steer, sloppy) and the line kept to the centre (lazy).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RoutePlannerBench
{
    private LevelMap? m_Map;
    private RoutePlanner? m_Planner;

    [Params(1, 5, 9, 10)]
    public int Level { get; set; }

    [Params(false, true)]
    public bool KeepsToCentre { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Map = LevelContent.Load().Maps[Level - 1];
        m_Planner = new RoutePlanner { KeepsToCentre = KeepsToCentre };
    }

    [Benchmark(Description = "plan a level's line")]
    public Route Plan() => m_Planner!.Plan(m_Map!, startingStack: 1);
}
