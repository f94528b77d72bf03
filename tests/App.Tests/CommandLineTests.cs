using TestSupport;

namespace App.Tests;

public class CommandLineTests
{
    private static int Run(params string[] args) => CommandLine.Build().Parse(args).Invoke();

    [Fact]
    public void A_headless_run_of_some_frames_exits_cleanly()
    {
        using var dir = new TempDirectory();
        Assert.Equal(0, Run("--headless", "--frames", "30", "--data-dir", dir.Path, "--lang", "zh-CN"));
        Assert.False(Engine.IsRunning);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "many")]
    [InlineData("--lang", "Klingon")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--level", "3")]
    [InlineData("--headless", "--level", "2")]
    [InlineData("--autoplay", "--level", "0")]
    [InlineData("--headless", "--autoplay", "--level", "-4")]
    [InlineData("--headless", "--autoplay", "--level", "first")]
    public void Bad_flags_are_refused_with_a_non_zero_exit(params string[] args)
    {
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.NotEqual(0, Run(args));
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.NotEqual("", error.ToString().Trim());
        Assert.False(Engine.IsRunning);
    }
}
