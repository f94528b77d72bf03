namespace Corvel.Bench.Play;

/// <summary>
/// A quick run of <see cref="SkinnedCharactersPairedBench"/> without BenchmarkDotNet's rounds, for trying changes:
/// the given number of frame pairs in this process, printing the same medians, and with a file name after
/// the count a picture of the last frame with the characters. Run with
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Corvel.Bench -- --skin-pairs 2000</c>.
/// </summary>
public static class SkinnedCharactersPairs
{
    public static void Run(int pairs, string? screenshot = null)
    {
        var bench = new SkinnedCharactersPairedBench();
        bench.Setup();
        try
        {
            for (int i = 0; i < pairs / 10; i++) bench.FramePair();
            bench.ResetTimes();
            for (int i = 0; i < pairs; i++) bench.FramePair();
            if (screenshot is not null) bench.Shoot(screenshot);
        }
        finally
        {
            bench.Cleanup();
        }
    }
}
