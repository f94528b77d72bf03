namespace Platform.Audio;

/// <summary>Mono 16-bit samples of one sound at <see cref="Rate"/>, ready for the mixer.</summary>
public sealed class SoundClip
{
    /// <summary>The rate the game's synthesised sounds are made at (the mixer's own).</summary>
    public const int SampleRate = AudioMixer.OutputRate;

    public SoundClip(string name, short[] samples, int rate = SampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rate, 1);
        Name = name;
        Samples = samples;
        Rate = rate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int Rate { get; }
    public double Duration => (double)Samples.Length / Rate;
}
