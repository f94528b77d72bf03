/*
 * Exercises the command line in the test process: runs that must succeed, flags that must be
 * refused, the wording of refusals, and a data directory that is already in use. Tests go through
 * Run, and those that need the error text redirect standard error around it. Most also check that
 * no engine is left running, since it is process-wide.
 */
using TestSupport;

namespace App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Parses and runs in one step; the result is the exit code.
    /// </summary>
    private static int Run(params string[] args) => CommandLine.Build().Parse(args).Invoke();

    /// <summary>
    /// The empty row runs without a scene flag, and GAME shows that scene names are matched without
    /// regard to case.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("--scene", "lab")]
    [InlineData("--scene", "GAME")]
    public void A_headless_run_of_some_frames_exits_cleanly(params string[] extra)
    {
        using var dir = new TempDirectory();
        Assert.Equal(0, Run(["--headless", "--frames", "30", "--data-dir", dir.Path, "--lang", "zh-CN", .. extra]));
        Assert.False(Engine.IsRunning);
    }

    /// <summary>
    /// Covers malformed values as well as valid flags in combinations that are refused. For
    /// example, --level 3 is refused on its own and --headless --level 2 still is, while 2147483647
    /// fits an int but exceeds the limit of 99999.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "many")]
    [InlineData("--lang", "Klingon")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--level", "3")]
    [InlineData("--headless", "--level", "2")]
    [InlineData("--headless", "--bot", "tap")]
    [InlineData("--headless", "--autoplay", "--bot", "swerve")]
    [InlineData("--autoplay", "--level", "0")]
    [InlineData("--headless", "--autoplay", "--level", "-4")]
    [InlineData("--headless", "--autoplay", "--level", "first")]
    [InlineData("--headless", "--autoplay", "--level", "2147483647")]
    [InlineData("--headless", "--frames", "3", "--data-dir", "")]
    [InlineData("--headless", "--frames", "3", "--data-dir", " ")]
    [InlineData("--data-dir=", "--headless", "--frames", "3")]
    [InlineData("--headless", "--frames", "3", "--scene", "moon")]
    [InlineData("--headless", "--autoplay", "--scene", "lab")]
    [InlineData("--demo", "physics", "--scene", "game")]
    public void Bad_flags_are_refused_with_a_non_zero_exit(params string[] args)
    {
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        try
        {
            // Any non-zero code will do here; the check after the run makes sure the refusal also
            // printed something.
            Assert.NotEqual(0, Run(args));
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.NotEqual("", error.ToString().Trim());
        Assert.False(Engine.IsRunning);
    }

    /// <summary>
    /// The tuple is evaluated left to right, so the run is over before the error text is taken. The
    /// finally block restores the shared writer even if the run throws.
    /// </summary>
    private static (int Code, string Error) RunCapturingErrors(params string[] args)
    {
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        try
        {
            return (Run(args), error.ToString());
        }
        finally
        {
            Console.SetError(previous);
        }
    }

    // The last line of a refused command line is what the player reads: words, not .NET type names.
    [Theory]
    [InlineData(new[] { "--headless", "--autoplay", "--level", "abc" }, "--level takes a whole number from 1 to 99999; 'abc' is not one.")]
    [InlineData(new[] { "--frames", "many" }, "--frames takes a whole number 0 or more; 'many' is not one.")]
    [InlineData(new[] { "--lang", "Klingon" }, "The game has no language 'Klingon': choose English, ChineseSimplified or ChineseTraditional (or a culture name such as en, zh-CN or zh-TW).")]
    [InlineData(new[] { "--headless", "--data-dir", "" }, "--data-dir needs the name of a directory; it was empty.")]
    [InlineData(new[] { "--headless", "--scene", "moon" }, "Unknown scene 'moon': choose one of game, lab.")]
    [InlineData(new[] { "--headless", "--autoplay", "--bot", "swerve" }, "Unknown bot 'swerve': choose one of steer, tap, lazy, sloppy.")]
    public void Refusals_say_what_is_wrong_in_the_players_words(string[] args, string expected)
    {
        var (code, error) = RunCapturingErrors(args);
        Assert.NotEqual(0, code);
        // Looks for the sentence anywhere in the output, so other text around it is allowed.
        Assert.Contains(expected, error);
        Assert.DoesNotContain("System.", error);
    }

    /// <summary>
    /// Both the plain run and the autoplay run must respect the lock.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_game_on_the_same_data_directory_says_so_and_exits(bool autoplay)
    {
        using var dir = new TempDirectory();
        // Seeds a known level so that any write by the refused run would show up in the comparison
        // at the end.
        File.WriteAllText(Path.Combine(dir.Path, PreferenceStore.FileName), "{\"ints\":{\"GameLevel\":4}}");
        string before = File.ReadAllText(Path.Combine(dir.Path, PreferenceStore.FileName));
        // The test itself plays the first game by holding the lock for the whole run.
        using (DataDirectoryLock.Acquire(dir.Path))
        {
            string[] args = autoplay
                ? ["--headless", "--autoplay", "--frames", "30", "--data-dir", dir.Path]
                : ["--headless", "--frames", "30", "--data-dir", dir.Path];
            var (code, error) = RunCapturingErrors(args);
            // A directory in use has its own exit code, so this asserts exactly 3 and not just a
            // failure.
            Assert.Equal(3, code);
            Assert.Contains("is already running with the data directory " + dir.Path, error);
        }
        // The refused run must leave the first game's progress exactly as it was.
        Assert.Equal(before, File.ReadAllText(Path.Combine(dir.Path, PreferenceStore.FileName)));
        Assert.False(Engine.IsRunning);
    }
}
