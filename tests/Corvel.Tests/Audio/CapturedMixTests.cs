using Corvel.Play;

namespace Corvel.Tests.Audio;

/// <summary>The two captured runs of level 1 the tests share: with sound, and with the sound switch off.</summary>
public sealed class LevelOneCaptures
{
    public CapturedLevel On { get; } = CapturedLevel.Play(1, soundOn: true);
    public CapturedLevel Off { get; } = CapturedLevel.Play(1, soundOn: false);
}

public class CapturedMixTests(LevelOneCaptures runs) : IClassFixture<LevelOneCaptures>
{
    private const double BlipPitch = 1046.5;
    private static readonly double s_MinusOneDb = Math.Pow(10, -1 / 20.0);

    [Fact]
    public void The_capture_lasts_the_runs_game_time_within_a_frame()
    {
        foreach (var run in new[] { runs.On, runs.Off })
        {
            Assert.True(run.Report.Victory);
            var seconds = (double)run.Samples.Length / run.Rate;
            Assert.Equal(44100, run.Rate);
            Assert.InRange(seconds, run.Frames * run.FrameStep - run.FrameStep, run.Frames * run.FrameStep + run.FrameStep);
        }
    }

    [Fact]
    public void The_whole_level_peaks_below_minus_one_dbfs_with_the_music_under_the_effects()
    {
        var peak = runs.On.Samples.Max(s => Math.Abs((int)s)) / 32768.0;
        Assert.InRange(peak, 0.1, s_MinusOneDb);
        Assert.True(runs.On.MusicPeak < runs.On.EffectsPeak, $"music peak {runs.On.MusicPeak} over effects peak {runs.On.EffectsPeak}");
        // The music is heard at all: a second with no effect still carries it.
        Assert.True(runs.On.MusicPeak > 0.05f);
    }

    [Fact]
    public void With_the_sound_switch_off_the_capture_is_silent()
    {
        Assert.NotEmpty(runs.Off.Pickups);
        Assert.All(runs.Off.Samples, s => Assert.Equal(0, s));
    }

    [Fact]
    public void Every_pickup_sounds_at_its_frame_at_the_pitch_of_its_place_in_the_chain()
    {
        var run = runs.On;
        Assert.True(run.Pickups.Count >= 10, $"only {run.Pickups.Count} pickups");
        var chain = new PickupChain();
        var heard = 0;
        var window = (int)(0.04 * run.Rate);
        foreach (var time in run.Pickups)
        {
            var freq = BlipPitch * Math.Pow(2, chain.Next(time) / 12.0);
            var at = (int)Math.Round(time * run.Rate);
            var after = Tone(run.Samples, at, window, freq, run.Rate);
            var before = Tone(run.Samples, at - window, window, freq, run.Rate);
            if (after > 4 * before && after > 0.01) heard++;
        }
        // A pickup in the same frame as a louder sound may hide under it; nearly all stand out.
        Assert.True(heard >= run.Pickups.Count * 0.9, $"{heard} of {run.Pickups.Count} pickups heard");
    }

    /// <summary>The amplitude of one frequency over a window (Goertzel), 0 outside the samples.</summary>
    private static double Tone(short[] samples, int start, int length, double freq, int rate)
    {
        if (start < 0 || start + length > samples.Length) return 0;
        var k = 2 * Math.Cos(2 * Math.PI * freq / rate);
        double s1 = 0, s2 = 0;
        for (var i = 0; i < length; i++)
        {
            var s0 = samples[start + i] / 32768.0 + k * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        var power = s1 * s1 + s2 * s2 - k * s1 * s2;
        return 2 * Math.Sqrt(Math.Max(0, power)) / length;
    }
}
