using System.Diagnostics;
using TestSupport;

namespace App.Tests;

public class QuitSignalsTests
{
    // The game runs in a process of its own and gets a real signal, as from Ctrl+C or a service manager.
    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public void A_signal_ends_the_run_as_a_quit_does_and_the_progress_is_saved(string signal)
    {
        using var dir = new TempDirectory();
        var game = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "CorvelRunner.dll"), "--headless", "--frames", "0", "--data-dir", dir.Path })
            game.ArgumentList.Add(a);
        using var process = Process.Start(game)!;
        try
        {
            // Playing once the analytics service has written its first event.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(dir.Path, "analytics.jsonl")), 30_000), "the game did not start");
            using (var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                Assert.True(kill.WaitForExit(10_000));
            Assert.True(process.WaitForExit(30_000), "the game did not end on the signal");
        }
        finally
        {
            if (!process.HasExited) process.Kill();
        }

        // Without a handler the signal ends the process at once (exit 130 or 143), with no quit notice.
        Assert.Equal(0, process.ExitCode);
        Assert.Equal("", process.StandardError.ReadToEnd());
        var store = new PreferenceStore(Path.Combine(dir.Path, PreferenceStore.FileName));
        Assert.Equal(1, store.GetInt("GameLevel"));
        Assert.False(File.Exists(Path.Combine(dir.Path, DataDirectoryLock.FileName)) && IsLocked(dir.Path));
    }

    private static bool IsLocked(string directory)
    {
        try
        {
            using var held = DataDirectoryLock.Acquire(directory);
            return false;
        }
        catch (DataDirectoryInUseException)
        {
            return true;
        }
    }
}
