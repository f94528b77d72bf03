namespace Platform.Audio;

/// <summary>
/// The run's music: a four-chord progression played twice as eight bars, with a bass line, a soft pad, a
/// plucked melody and a beat (kick, snare, hats). Each style sets the key, the tempo and the melody.
/// </summary>
internal static class MusicBed
{
    /// <summary>One style of bed: chords as MIDI notes (root first), beats a minute, and melody notes (MIDI, beat, beats).</summary>
    internal sealed record Style(int[][] Chords, double Tempo, (int Note, double Beat, double Beats)[] Melody, double Swing = 0);

    // C – Am – F – G, a bright and simple tune.
    public static readonly Style Bright = new(
        [[48, 64, 67, 72], [45, 64, 69, 72], [41, 65, 69, 72], [43, 62, 67, 71]], 120,
        [
            (76, 0, 1), (79, 1, 0.5), (76, 1.5, 0.5), (72, 2, 1), (74, 3, 1),
            (76, 4, 1.5), (72, 5.5, 0.5), (69, 6, 2),
            (69, 8, 0.5), (72, 8.5, 0.5), (77, 9, 1), (76, 10, 1), (72, 11, 1),
            (74, 12, 1.5), (71, 13.5, 0.5), (67, 14, 1), (71, 15, 1),
            (79, 16, 1), (76, 17, 0.5), (79, 17.5, 0.5), (84, 18, 1.5), (83, 19.5, 0.5),
            (81, 20, 1), (79, 21, 1), (76, 22, 2),
            (77, 24, 0.5), (76, 24.5, 0.5), (74, 25, 1), (72, 26, 1), (69, 27, 1),
            (71, 28, 1), (74, 29, 1), (79, 30, 1.5),
        ]);

    // Am – F – C – G, quicker and driving.
    public static readonly Style Drive = new(
        [[45, 64, 69, 72], [41, 65, 69, 72], [48, 64, 67, 72], [43, 62, 67, 71]], 128,
        [
            (81, 0, 0.5), (76, 0.5, 0.5), (72, 1, 0.5), (76, 1.5, 0.5), (81, 2, 1), (83, 3, 1),
            (84, 4, 1), (81, 5, 0.5), (77, 5.5, 0.5), (72, 6, 1), (77, 7, 1),
            (79, 8, 0.5), (76, 8.5, 0.5), (72, 9, 0.5), (76, 9.5, 0.5), (79, 10, 1.5), (84, 11.5, 0.5),
            (83, 12, 1), (79, 13, 1), (74, 14, 2),
            (81, 16, 0.5), (84, 16.5, 0.5), (88, 17, 1), (84, 18, 0.5), (81, 18.5, 0.5), (76, 19, 1),
            (77, 20, 1.5), (81, 21.5, 0.5), (77, 22, 1), (72, 23, 1),
            (76, 24, 1), (79, 25, 0.5), (84, 25.5, 0.5), (79, 26, 1), (76, 27, 1),
            (74, 28, 1), (79, 29, 1), (83, 30, 2),
        ]);

    // D – F#m – G – A, slower with a gentle swing.
    public static readonly Style Easy = new(
        [[50, 66, 69, 74], [42, 66, 69, 73], [43, 67, 71, 74], [45, 64, 69, 73]], 100,
        [
            (78, 0, 1.5), (76, 1.5, 0.5), (74, 2, 2),
            (73, 4, 1), (76, 5, 1), (78, 6, 2),
            (79, 8, 1), (78, 9, 0.5), (76, 9.5, 0.5), (74, 10, 1), (71, 11, 1),
            (73, 12, 1.5), (74, 13.5, 0.5), (76, 14, 2),
            (81, 16, 1.5), (78, 17.5, 0.5), (74, 18, 2),
            (76, 20, 1), (78, 21, 1), (81, 22, 2),
            (83, 24, 1), (81, 25, 0.5), (79, 25.5, 0.5), (78, 26, 1), (76, 27, 1),
            (73, 28, 1), (76, 29, 1), (74, 30, 2),
        ], Swing: 0.12);

    private const int BeatsPerBar = 4;
    private const int Bars = 8;

    /// <summary>The bed's clip; its notes are rendered when its samples are first read.</summary>
    public static SoundClip Create(string name, Style style) =>
        new(name, Score.SampleCount(Seconds(style)), () => Render(style));

    private static double Seconds(Style style) => 60.0 / style.Tempo * BeatsPerBar * Bars;

    private static short[] Render(Style style)
    {
        var beat = 60.0 / style.Tempo;
        var score = new Score(Seconds(style));
        double At(double beats) => beats * beat;
        // Off-beat eighths come a little late in a swung style.
        double Eighth(int bar, int index) => At(bar * BeatsPerBar + index * 0.5 + (index % 2 == 1 ? style.Swing : 0));

        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = style.Chords[bar % style.Chords.Length];
            // Pad: the chord's upper notes, slow in and out, a quarter of the level of the melody.
            foreach (var note in chord.Skip(1))
            {
                var f = SoundSynth.Midi(note);
                var length = At(BeatsPerBar);
                score.Add(At(bar * BeatsPerBar), length + 0.3, u => Pad(f, u, length) * 0.09);
            }
            // Bass: the root on every eighth, the octave above on the off-beats of beats 2 and 4.
            for (var i = 0; i < 8; i++)
            {
                var f = SoundSynth.Midi(chord[0] + (i is 3 or 7 ? 12 : 0));
                score.Add(Eighth(bar, i), At(0.5) + 0.05, u => Bass(f, u, At(0.45)) * 0.32);
            }
            // Beat: kick on 1 and 3 (and a push into the next bar at the end of each phrase), snare on 2 and 4, hats on eighths.
            score.Add(At(bar * BeatsPerBar), 0.4, u => Kick(u) * 0.55);
            score.Add(At(bar * BeatsPerBar + 2), 0.4, u => Kick(u) * 0.55);
            if (bar % 4 == 3) score.Add(At(bar * BeatsPerBar + 3.5), 0.4, u => Kick(u) * 0.4);
            score.Add(At(bar * BeatsPerBar + 1), 0.3, u => Snare(u) * 0.3);
            score.Add(At(bar * BeatsPerBar + 3), 0.3, u => Snare(u) * 0.3);
            for (var i = 0; i < 8; i++)
            {
                var level = i % 2 == 1 ? 0.09 : 0.05;
                score.Add(Eighth(bar, i), 0.08, u => Hat(u) * level);
            }
        }
        foreach (var (note, beatAt, beats) in style.Melody)
        {
            var f = SoundSynth.Midi(note);
            var length = At(beats);
            var start = At(beatAt) + ((beatAt * 2) % 2 == 1 ? style.Swing * beat : 0);
            score.Add(start, length + 0.4, u => Lead(f, u, length) * 0.3);
        }
        return score.Finish();
    }

    private static double Pad(double f, double u, double length)
    {
        var env = Math.Clamp(u / 0.25, 0, 1) * (u < length ? 1 : Math.Max(0, 1 - (u - length) / 0.3));
        return (SoundSynth.Sine(f * 0.998, u) + SoundSynth.Sine(f * 1.002, u) + 0.3 * SoundSynth.Sine(f * 2, u)) * env;
    }

    private static double Bass(double f, double u, double length)
    {
        var env = Math.Min(1, u / 0.004) * (u < length ? Math.Exp(-u / 0.25) : Math.Exp(-length / 0.25) * Math.Max(0, 1 - (u - length) / 0.03));
        return (SoundSynth.Sine(f, u) + 0.35 * SoundSynth.Sine(2 * f, u) + 0.1 * SoundSynth.Sine(3 * f, u)) * env;
    }

    private static double Lead(double f, double u, double length)
    {
        var tail = u < length ? 1 : Math.Max(0, 1 - (u - length) / 0.4);
        return SoundSynth.Mallet(f, u, 0.22 + 0.1 * length) * tail
            + 0.25 * SoundSynth.Sine(f, u) * Math.Clamp(u / 0.05, 0, 1) * (u < length ? 1 : tail * tail) * Math.Exp(-u / 1.5);
    }

    private static double Kick(double u)
    {
        // A sine whose pitch falls fast from 130 Hz to 45 Hz: phase is the integral of the falling frequency.
        var phase = 45 * u + (130 - 45) * 0.03 * (1 - Math.Exp(-u / 0.03));
        return Math.Sin(2 * Math.PI * phase) * SoundSynth.Env(u, 0.001, 0.12);
    }

    // Noise averaged over four samples (softer above 5 kHz, less hiss) over a short body tone.
    private static double Snare(double u)
    {
        const double dt = 1.0 / SoundClip.SampleRate;
        var noise = (SoundSynth.Noise(u + 3.1) + SoundSynth.Noise(u + 3.1 + dt) + SoundSynth.Noise(u + 3.1 + 2 * dt) + SoundSynth.Noise(u + 3.1 + 3 * dt)) * 0.5;
        return noise * SoundSynth.Env(u, 0.001, 0.05) + SoundSynth.Sine(190, u) * SoundSynth.Env(u, 0.001, 0.03) * 0.5;
    }

    private static double Hat(double u) =>
        (SoundSynth.Noise(u + 7.7) - SoundSynth.Noise(u + 7.7 - 1.0 / SoundClip.SampleRate)) * SoundSynth.Env(u, 0.0005, 0.015);
}
