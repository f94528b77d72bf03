namespace Platform.Audio;

/// <summary>Mono 16-bit samples of one sound, ready for an output.</summary>
public sealed class SoundClip
{
    public const int SampleRate = 22050;

    public SoundClip(string name, short[] samples)
    {
        Name = name;
        Samples = samples;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public double Duration => (double)Samples.Length / SampleRate;
}
