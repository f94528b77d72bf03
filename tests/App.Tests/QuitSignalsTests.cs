using System.Diagnostics;
using TestSupport;

namespace App.Tests;

public class QuitSignalsTests
{
    // The signal is real: sent to this process, it would end the test run if nothing caught it.
    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public void A_signal_ends_the_run_as_a_quit_does_and_the_progress_is_saved(string signal)
    {
        using var dir = new TempDirectory();
        var host = new HeadlessHost(dir.Path);
        try
        {
            using var signals = QuitSignals.Install(host.Engine);
            host.Step();
            // A change not yet saved: the sound switch turned off.
            Preferences.SetInt("IsOnSound", 1);

            using (var kill = Process.Start("kill", ["-" + signal, Environment.ProcessId.ToString()]))
                Assert.True(kill.WaitForExit(10_000));
            Assert.True(SpinWait.SpinUntil(() => host.Engine.QuitRequested, 10_000), "the signal did not ask the game to quit");
        }
        finally
        {
            host.Dispose();
        }

        Assert.Equal(1, new PreferenceStore(Path.Combine(dir.Path, PreferenceStore.FileName)).GetInt("IsOnSound"));
    }
}
