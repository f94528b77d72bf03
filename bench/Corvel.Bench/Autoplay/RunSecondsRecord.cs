using System.Globalization;

namespace Corvel.Bench.Autoplay;

/// <summary>
/// Game seconds of the benchmarked runs, passed from the benchmark's own process to the process that prints
/// the summary through small files in the temporary directory.
/// </summary>
internal static class RunSecondsRecord
{
    private static string PathOf(string bench, int level) =>
        Path.Combine(Path.GetTempPath(), "corvel-bench-records", $"{bench}-level-{level}.txt");

    public static void Write(string bench, int level, float seconds)
    {
        string path = PathOf(bench, level);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, seconds.ToString("R", CultureInfo.InvariantCulture));
    }

    public static float? Read(string bench, int level)
    {
        string path = PathOf(bench, level);
        if (!File.Exists(path)) return null;
        return float.TryParse(File.ReadAllText(path), NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) ? seconds : null;
    }
}
