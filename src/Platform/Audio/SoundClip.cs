namespace Platform.Audio;

/// <summary>
/// Mono 16-bit samples of one sound at <see cref="Rate"/>, ready for the mixer. A clip may be made with its
/// length only and its samples rendered the first time they are read: a voice that is only advanced (no
/// device or capture listens, as in a headless run) needs the length, never the samples.
/// </summary>
public sealed class SoundClip
{
    /// <summary>The rate the game's synthesised sounds are made at (the mixer's own).</summary>
    public const int SampleRate = AudioMixer.OutputRate;

    private readonly Lazy<short[]> m_Samples;

    public SoundClip(string name, short[] samples, int rate = SampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(rate, 1);
        Name = name;
        Length = samples.Length;
        Rate = rate;
        m_Samples = new Lazy<short[]>(samples);
    }

    /// <summary>A clip of <paramref name="length"/> samples that <paramref name="render"/> makes on first use (once, whichever thread asks first).</summary>
    public SoundClip(string name, int length, Func<short[]> render, int rate = SampleRate)
    {
        ArgumentNullException.ThrowIfNull(render);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfLessThan(rate, 1);
        Name = name;
        Length = length;
        Rate = rate;
        m_Samples = new Lazy<short[]>(() =>
        {
            var samples = render();
            // Voices were advanced by the promised length: a render of another length would shift them.
            if (samples.Length != length)
                throw new InvalidOperationException($"The sound \"{name}\" rendered {samples.Length} samples instead of {length}.");
            return samples;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    /// <summary>The number of samples, known before they are rendered.</summary>
    public int Length { get; }

    /// <summary>The samples, rendered now if they have not been yet.</summary>
    public short[] Samples => m_Samples.Value;

    /// <summary>Whether the samples exist yet.</summary>
    public bool IsRendered => m_Samples.IsValueCreated;

    public int Rate { get; }
    public double Duration => (double)Length / Rate;
}
