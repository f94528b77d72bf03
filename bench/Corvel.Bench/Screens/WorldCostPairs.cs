using System.Diagnostics;

namespace Corvel.Bench.Screens;

/// <summary>
/// What the world costs a level-10 window frame, measured paired in one process: blocks of frames with the
/// world and without it (<see cref="GameWindowBench.SetWorld"/>) alternate, so a machine whose load changes
/// during the run affects both alike. Prints both medians. Run with
/// <c>xvfb-run -a dotnet run -c Release --project bench/Corvel.Bench -- --world-pairs</c>.
/// </summary>
public static class WorldCostPairs
{
    private const int Rounds = 12;
    private const int FramesPerBlock = 20;

    public static void Run()
    {
        var bench = new GameWindowBench();
        bench.Setup();
        var with = new List<double>();
        var without = new List<double>();
        try
        {
            for (int round = 0; round < Rounds; round++)
                foreach (bool world in (ReadOnlySpan<bool>)[true, false])
                {
                    bench.SetWorld(world);
                    bench.Frame();
                    for (int i = 0; i < FramesPerBlock; i++)
                    {
                        long start = Stopwatch.GetTimestamp();
                        bench.Frame();
                        (world ? with : without).Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    }
                }
        }
        finally
        {
            bench.SetWorld(true);
            bench.Cleanup();
        }
        Console.WriteLine($"level 10 window frame, median of {with.Count}: with the world {Median(with):0.00} ms, without it {Median(without):0.00} ms");
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
