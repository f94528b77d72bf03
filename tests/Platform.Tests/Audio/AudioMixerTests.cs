/*
 * Drives AudioMixer by hand, without a sound device, and checks the samples and voice states that
 * come out. Time in the mixer moves only when a test calls Render (through Mix) or Advance, so
 * each check depends on how much has been rendered so far. Most tests feed in clips of one
 * constant level, which makes the last sample of a mix a direct reading of the gain. The capture
 * test goes through AudioSystem and a fake clock instead, and the last one looks at synthesised
 * loops without a mixer.
 */
using System.Text;
using TestSupport;

namespace Platform.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Each sample is the level times 32767, cut to a whole number: 0.9 gives 29490.
    /// </summary>
    private static SoundClip Constant(float level, double seconds) =>
        new("constant", Enumerable.Repeat((short)(level * short.MaxValue), (int)(seconds * SoundClip.SampleRate)).ToArray());

    /// <summary>
    /// Successive calls continue where the previous one stopped, so their lengths add up on the
    /// mixer's timeline.
    /// </summary>
    private static float[] Mix(AudioMixer mixer, double seconds)
    {
        var buffer = new float[(int)(seconds * AudioMixer.OutputRate)];
        mixer.Render(buffer);
        return buffer;
    }

    [Fact]
    public void Loud_overlaps_bend_under_the_ceiling_instead_of_clipping()
    {
        var mixer = new AudioMixer();
        // Unlimited, four clips at 0.9 would add up to 3.6. They last 0.5 s and the mix 0.4 s, so
        // all four still sound at its last sample.
        for (var i = 0; i < 4; i++) mixer.CreateVoice(Constant(0.9f, 0.5)).Play();
        var mix = Mix(mixer, 0.4);
        Assert.All(mix, s => Assert.True(Math.Abs(s) <= AudioMixer.Ceiling));
        // The lower bound is needed because silence, or a mix turned down too far, would also stay
        // under the ceiling.
        Assert.True(mix[^1] > AudioMixer.Ceiling * 0.95f);
    }

    [Fact]
    public void A_ducking_effect_lowers_the_music_which_comes_back_after_it()
    {
        var mixer = new AudioMixer();
        mixer.CreateVoice(Constant(0.2f, 5), AudioBus.Music, loop: true).Play();
        var before = Mix(mixer, 0.2)[^1];
        // The clip is silent, so it adds nothing to the mix and any change in level comes from the
        // ducking.
        var sting = mixer.CreateVoice(Constant(0f, 0.5), ducks: true);
        sting.Play();
        var during = Mix(mixer, 0.4)[^1];
        // Takes the sting to 0.6 s, past its 0.5 s end; the 2 s mix that follows gives the music
        // time to return to its level.
        Mix(mixer, 0.2);
        Assert.False(sting.IsPlaying);
        var after = Mix(mixer, 2)[^1];
        Assert.Equal(before * AudioMixer.DuckLevel, during, 0.01f);
        Assert.Equal(before, after, 0.01f);
    }

    [Fact]
    public void A_muted_mixer_makes_exact_silence_and_voices_move_on_unheard()
    {
        var mixer = new AudioMixer { MasterVolume = 0f };
        var voice = mixer.CreateVoice(Constant(0.5f, 0.3));
        voice.Play();
        Assert.All(Mix(mixer, 0.2), s => Assert.Equal(0f, s));
        // 0.4 s in total, more than the clip's 0.3 s, so the voice must have run out although
        // nothing was heard.
        Mix(mixer, 0.2);
        Assert.False(voice.IsPlaying);
    }

    [Theory]
    [InlineData(0f, 0.3)]
    [InlineData(12f, 0.15)]
    [InlineData(-12f, 0.6)]
    public void Pitch_changes_how_long_a_sound_plays(float semitones, double seconds)
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice(Constant(0.5f, 0.3));
        // Twelve semitones double the speed and halve the time, 0.3 s to 0.15 s; minus twelve
        // gives a factor of 0.5 and 0.6 s.
        voice.SetPitch(MathF.Pow(2, semitones / 12));
        voice.Play();
        // Stops 10 ms before the expected end, then moves 20 ms on, so the end must fall within 10
        // ms of the expected time.
        mixer.Advance((long)((seconds - 0.01) * AudioMixer.OutputRate));
        Assert.True(voice.IsPlaying);
        mixer.Advance((long)(0.02 * AudioMixer.OutputRate));
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void Voices_advanced_unheard_never_render_their_clip_and_a_mix_renders_it_once()
    {
        var mixer = new AudioMixer();
        var bed = SoundSynth.Create("musicbed");
        var sting = SoundSynth.Create("jingle");
        var music = mixer.CreateVoice(bed, AudioBus.Music, loop: true);
        var effect = mixer.CreateVoice(sting);
        music.Play();
        effect.Play();
        mixer.Advance(bed.Length + 100);
        // The loop wrapped and the effect ran out by their lengths alone.
        Assert.True(music.IsPlaying);
        Assert.False(effect.IsPlaying);
        Assert.False(bed.IsRendered);
        Assert.False(sting.IsRendered);
        Mix(mixer, 0.1);
        Assert.True(bed.IsRendered);
        // Voices wrap and end by Length before any samples exist, so the rendered count has to
        // agree with it.
        Assert.Equal(bed.Length, bed.Samples.Length);
    }

    [Fact]
    public void A_capture_holds_the_mix_of_the_clocks_time_in_a_wav_file()
    {
        using var dir = new TempDirectory();
        var path = Path.Combine(dir.Path, "mix.wav");
        double now = 0;
        var system = new AudioSystem(new SilentAudioOutput(() => now));
        system.LoadBank("T", Encoding.UTF8.GetBytes("""{ "Events": [ { "Path": "e", "Sound": "blip" } ] }"""));
        system.StartCapture(path);
        for (var frame = 0; frame < 30; frame++)
        {
            // Frame 6 starts with the clock at 6/60 = 0.1 s, which is sample 4410 at 44100 Hz.
            if (frame == 6) system.CreateInstance("e")!.Start();
            now += 1 / 60.0;
            system.Update();
        }
        // Ends the capture; the sizes in the header are read from the file only after that.
        system.Dispose();
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
        var samples = BitConverter.ToInt32(bytes, 40) / 2;
        // Thirty frames of 1/60 s are 0.5 s, or 22050 samples of two bytes each.
        Assert.Equal(22050, samples);
        short At(int i) => BitConverter.ToInt16(bytes, 44 + 2 * i);
        // Silent before the sound starts (at 0.1 s), loud right after.
        Assert.All(Enumerable.Range(0, 4410), i => Assert.Equal(0, At(i)));
        Assert.Contains(Enumerable.Range(4410, 2000), i => Math.Abs((int)At(i)) > 5000);
    }

    [Theory]
    [InlineData("musicbed")]
    [InlineData("musicbed2")]
    [InlineData("musicbed3")]
    [InlineData("labloop")]
    public void Music_loops_without_a_seam(string name)
    {
        var samples = SoundSynth.Create(name).Samples;
        var steps = Enumerable.Range(1, samples.Length - 1).Select(i => Math.Abs(samples[i] - samples[i - 1])).ToArray();
        var seam = Math.Abs(samples[0] - samples[^1]);
        // The jump from the last sample back to the first is no larger than the loop's own steps.
        Assert.True(seam <= steps.Max(), $"{name}: seam {seam}, largest step {steps.Max()}");
        // The largest step alone could excuse an audible click in a loop with one sharp attack, so
        // the seam is also held to the mean step: a mean of 100 allows 600.
        Assert.True(seam <= 4 * steps.Average(s => (double)s) + 200, $"{name}: seam {seam}, mean step {steps.Average(s => (double)s):0}");
    }
}
