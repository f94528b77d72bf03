/*
 * Runs the game's command line inside the test process with audio capture on, then inspects the
 * WAV file it leaves behind. Run swaps the console writers to collect exit code and output, and
 * ReadWav checks the header and measures length and loudness.
 */
using System.Text.Json;
using TestSupport;

namespace App.Tests;

public class AudioCaptureCommandTests
{
    /// <summary>
    /// The console writers are process-wide, so they are restored even when the run throws. The
    /// tuple is evaluated left to right, so the command has finished before its output is read.
    /// </summary>
    private static (int Exit, string Stdout, string Stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var (previousOut, previousError) = (Console.Out, Console.Error);
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            return (CommandLine.Build().Parse(args).Invoke(), stdout.ToString(), stderr.ToString());
        }
        finally
        {
            Console.SetOut(previousOut);
            Console.SetError(previousError);
        }
    }

    /// <summary>
    /// Expects a 44-byte header: the size at offset 4 excludes the first 8 bytes, and the size at
    /// offset 40 covers everything after the header.
    /// </summary>
    private static (long Samples, int Peak) ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        var dataBytes = BitConverter.ToInt32(bytes, 40);
        Assert.Equal(bytes.Length - 44, dataBytes);
        var peak = 0;
        // Widening to int first matters: Math.Abs on the short -32768 would throw.
        for (var i = 44; i + 1 < bytes.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
        return (dataBytes / 2, peak);
    }

    [Fact]
    public void A_headless_level_writes_its_mix_for_its_game_time_and_silence_with_the_sound_switched_off()
    {
        using var dir = new TempDirectory();
        var wav = Path.Combine(dir.Path, "out.wav");
        var data = Path.Combine(dir.Path, "data");
        var (exit, stdout, stderr) = Run("--headless", "--autoplay", "--level", "1", "--data-dir", data, "--audio-capture", wav);
        Assert.Equal(0, exit);
        Assert.Contains("audio capture:", stderr);
        using (var report = JsonDocument.Parse(stdout.Trim()))
            Assert.Equal("Victory", report.RootElement.GetProperty("result").GetString());
        var (samples, peak) = ReadWav(wav);
        // The whole run (start-up, prepare, the level) in game time: well over the level's own seconds.
        Assert.InRange(samples / 44100.0, 10, 30);
        // 32767 * 10^(-1/20) is about 29204; the lower bound proves the mix is not near silence.
        Assert.InRange(peak, 3000, 29204);   // below −1 dBFS

        // The sound switch, as the game stores it, off in the same data directory.
        var prefs = Path.Combine(data, "preferences.json");
        var text = File.ReadAllText(prefs);
        // Replace changes nothing when the text is absent, so this check ensures the second run
        // really has a different setting.
        Assert.Contains("\"IsOnSound\": 0", text);
        File.WriteAllText(prefs, text.Replace("\"IsOnSound\": 0", "\"IsOnSound\": 1"));
        (exit, _, _) = Run("--headless", "--autoplay", "--level", "1", "--data-dir", data, "--audio-capture", wav);
        Assert.Equal(0, exit);
        var (quietSamples, quietPeak) = ReadWav(wav);
        // Switching the sound off must silence the samples, not shorten the file: still over
        // 441000 of them.
        Assert.True(quietSamples > 44100 * 10);
        Assert.Equal(0, quietPeak);
    }

    [Fact]
    public void A_capture_file_that_cannot_be_made_stops_the_run_with_its_name()
    {
        using var dir = new TempDirectory();
        // Neither parent directory exists, so the file cannot be created.
        var wav = Path.Combine(dir.Path, "missing", "deeper", "out.wav");
        var (exit, _, stderr) = Run("--headless", "--autoplay", "--level", "1", "--data-dir", Path.Combine(dir.Path, "data"), "--audio-capture", wav);
        Assert.Equal(1, exit);
        Assert.Contains("audio capture", stderr);
        // The engine is process-wide, so a refused run must not leave one behind for later tests.
        Assert.False(Engine.IsRunning);
    }
}
