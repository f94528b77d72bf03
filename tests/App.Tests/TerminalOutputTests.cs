/*
 * Runs the command line in-process and checks which console stream each mode writes to. Run swaps
 * Console's writers for string buffers and hands back both texts. The test calls it three times on
 * one temporary data directory, so the log files it searches at the end come from those same runs.
 */
using TestSupport;

namespace App.Tests;

public class TerminalOutputTests
{
    private static (string Out, string Error) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var (previousOut, previousError) = (Console.Out, Console.Error);
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            // Asserting inside the try means a non-zero exit code or an exception still restores
            // the writers, which are shared by the whole process.
            Assert.Equal(0, CommandLine.Build().Parse(args).Invoke());
        }
        finally
        {
            Console.SetOut(previousOut);
            Console.SetError(previousError);
        }
        return (stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void A_healthy_run_prints_nothing_and_a_verbose_one_prints_the_console()
    {
        using var dir = new TempDirectory();
        var quiet = Run("--headless", "--frames", "300", "--data-dir", dir.Path);
        Assert.Equal(("", ""), quiet);

        var verbose = Run("--headless", "--frames", "300", "--data-dir", dir.Path, "--verbose");
        Assert.Contains("加载成功", verbose.Out);
        Assert.Equal("", verbose.Error);

        // Headless autoplay keeps standard output for its one line of JSON.
        var autoplay = Run("--headless", "--autoplay", "--level", "1", "--data-dir", dir.Path, "--verbose");
        // Empty entries are dropped, so the closing line break doesn't count as a line; Single
        // fails if anything else reaches standard output.
        Assert.StartsWith("{\"level\":1,", Assert.Single(autoplay.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Contains("加载成功", autoplay.Error);

        // The log files still get every message.
        var logs = Directory.GetFiles(dir.Path, "*-Start.txt");
        Assert.Contains(logs, f => File.ReadAllText(f).Contains("加载成功"));
    }
}
