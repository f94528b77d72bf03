namespace Platform.Audio;

/// <summary>
/// A loop being written: notes are added at a start time and rendered into a buffer of the loop's length,
/// whatever rings past the end wrapping round to the start, so that the loop plays on without a seam.
/// </summary>
internal sealed class Score
{
    private readonly double[] m_Samples;

    public Score(double seconds)
    {
        Seconds = seconds;
        m_Samples = new double[SampleCount(seconds)];
    }

    /// <summary>The length in samples of a loop of <paramref name="seconds"/>.</summary>
    public static int SampleCount(double seconds) => (int)Math.Round(seconds * SoundClip.SampleRate);

    public double Seconds { get; }

    /// <summary>Adds <paramref name="voice"/> (a function of the note's own time) from <paramref name="start"/> for <paramref name="length"/> seconds.</summary>
    public void Add(double start, double length, Func<double, double> voice)
    {
        var first = (long)Math.Round(start * SoundClip.SampleRate);
        var count = (int)(length * SoundClip.SampleRate);
        for (var i = 0; i < count; i++)
            m_Samples[(first + i) % m_Samples.Length] += voice((double)i / SoundClip.SampleRate);
    }

    public short[] Finish() => SoundSynth.ToPcm(m_Samples);
}
