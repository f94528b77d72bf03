namespace Platform.Audio;

/// <summary>
/// The game's own sounds, made from oscillators, noise and envelopes when a mix first needs them, so no
/// recorded sample ships with the game. A clip's length is known at once; its samples are rendered on first
/// read, so a run that only advances its sounds (headless, no capture) never pays for them. Every clip is normalised to the same peak; banks and tables set how
/// loud each plays. Music beds are scores of notes folded onto their loop length, so a note that rings past
/// the end sounds again at the start and the loop has no seam.
/// </summary>
public static class SoundSynth
{
    private const double Peak = 0.9;

    /// <summary>Names a bank may give as an event's sound.</summary>
    public static IReadOnlyCollection<string> Names { get; } =
    [
        "blip", "thud", "splash", "steptone", "chime", "whoosh", "fanfare", "jingle", "failsting", "hum", "click",
        "musicbed", "musicbed2", "musicbed3", "labloop",
    ];

    public static bool IsKnown(string name) => Names.Contains(name);

    public static SoundClip Create(string name) => name switch
    {
        // A bright mallet note (C6): a cube joins the stack; the game raises its pitch along a chain.
        "blip" => One(name, 0.16, t => Mallet(1046.5, t, 0.07)),
        // A low falling knock with a burst of grit: a cube stays behind at a wall.
        "thud" => One(name, 0.3, t => Sine(Glide(150, 50, t, 0.3), t) * Env(t, 0.002, 0.12) + Noise(t) * Env(t, 0.001, 0.03) * 0.35),
        // Bubbles and a hiss that sink: a cube is washed away in a puddle.
        "splash" => One(name, 0.45, Splash),
        // A clear rising tone (A5 gliding up a tone); the game raises it a step per multiplier.
        "steptone" => One(name, 0.35, t => (Sine(Glide(880, 988, t, 0.08), t) + 0.3 * Sine(2 * Glide(880, 988, t, 0.08), t)) * Env(t, 0.004, 0.16)),
        // Three bell partials: a crystal.
        "chime" => One(name, 0.6, t => (Sine(1318.5, t) * 0.6 + Sine(1975.5, t) * 0.3 + Sine(2637, t) * 0.1) * Env(t, 0.002, 0.18)),
        // Noise swelling and fading, brightest in the middle: the speed pad.
        "whoosh" => One(name, 0.5, t => SoftNoise(t, 2 + (int)(10 * Math.Abs(t - 0.25) / 0.25)) * Math.Pow(Math.Sin(Math.PI * t / 0.5), 2) * 0.6),
        // Three rising notes and a chord: a checkpoint.
        "fanfare" => Sting(name, [(72, 0, 0.12), (76, 0.12, 0.12), (79, 0.24, 0.12), (84, 0.36, 0.5), (76, 0.36, 0.5), (79, 0.36, 0.5)]),
        // A major arpeggio into a held chord: a won run.
        "jingle" => Sting(name, [(72, 0, 0.12), (76, 0.12, 0.12), (79, 0.24, 0.12), (84, 0.36, 0.2), (79, 0.56, 0.12),
            (84, 0.7, 1.0), (88, 0.7, 1.0), (91, 0.7, 1.0), (60, 0.7, 1.0)]),
        // A slow minor descent that sags at the end: a lost run.
        "failsting" => Sting(name, [(67, 0, 0.3), (66, 0.3, 0.3), (65, 0.6, 0.3), (64, 0.9, 0.9), (52, 0.9, 0.9)], sag: true),
        // A wobbling low hum: the magnet.
        "hum" => One(name, 1.0, t => Sine(110 + 8 * Math.Sin(2 * Math.PI * 6 * t), t) * 0.6 * Math.Min(1, Math.Min(t, 1 - t) * 20)),
        // A short tick: UI buttons.
        "click" => One(name, 0.04, t => (Sine(2400, t) * 0.7 + Noise(t) * 0.3) * Env(t, 0.0005, 0.008)),
        // I–vi–IV–V in C at 120 bpm, eight bars.
        "musicbed" => MusicBed.Create(name, MusicBed.Bright),
        // i–VI–III–VII in A minor at 128 bpm.
        "musicbed2" => MusicBed.Create(name, MusicBed.Drive),
        // I–iii–IV–V in D at 100 bpm, laid back.
        "musicbed3" => MusicBed.Create(name, MusicBed.Easy),
        // Soft plucks over a drone, calmer than the run's loops: the framework lab.
        "labloop" => LabLoop(name),
        _ => throw new ArgumentException($"There is no synthesised sound named \"{name}\".", nameof(name)),
    };

    internal static double Midi(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    internal static double Sine(double freq, double t) => Math.Sin(2 * Math.PI * freq * t);

    /// <summary>A quick attack then an exponential fall with time constant <paramref name="decay"/>.</summary>
    internal static double Env(double t, double attack, double decay) =>
        t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    internal static double Mallet(double freq, double t, double decay) =>
        (Sine(freq, t) + 0.35 * Sine(freq * 2, t) * Math.Exp(-t / (decay * 0.3)) + 0.15 * Sine(freq * 4, t) * Math.Exp(-t / (decay * 0.15)))
        * Env(t, 0.002, decay);

    // Repeatable noise, so a sound is the same on every run.
    internal static double Noise(double t)
    {
        var n = (uint)(long)(t * SoundClip.SampleRate) * 747796405u + 2891336453u;
        n = ((n >> (int)((n >> 28) + 4)) ^ n) * 277803737u;
        return ((n >> 22) ^ n) / (double)uint.MaxValue * 2 - 1;
    }

    /// <summary>Noise averaged over <paramref name="width"/> samples: the wider, the darker.</summary>
    private static double SoftNoise(double t, int width)
    {
        double sum = 0;
        for (var k = 0; k < width; k++) sum += Noise(t + (double)k / SoundClip.SampleRate);
        return sum / Math.Sqrt(width);
    }

    private static double Glide(double from, double to, double t, double length) => from + (to - from) * Math.Clamp(t / length, 0, 1);

    private static double Splash(double t)
    {
        // Three bubbles that rise in pitch over a falling hiss.
        double bubbles = 0;
        double[] starts = [0.0, 0.07, 0.16];
        for (var i = 0; i < starts.Length; i++)
        {
            var u = t - starts[i];
            if (u < 0) continue;
            var f = 500 + i * 180 + 2200 * u;
            bubbles += Math.Sin(2 * Math.PI * (f * u)) * Env(u, 0.002, 0.04);
        }
        var hiss = (Noise(t) - Noise(t - 1.0 / SoundClip.SampleRate)) * 0.5 * Env(t, 0.01, 0.12);
        return bubbles * 0.7 + hiss * 0.5;
    }

    private static SoundClip One(string name, double seconds, Func<double, double> voice)
    {
        var length = (int)(seconds * SoundClip.SampleRate);
        return new SoundClip(name, length, () =>
        {
            var samples = new double[length];
            for (var i = 0; i < samples.Length; i++) samples[i] = voice((double)i / SoundClip.SampleRate);
            FadeTail(samples, 0.005);
            return ToPcm(samples);
        });
    }

    /// <summary>Notes (MIDI number, start, length) played by a soft brass-like voice; <paramref name="sag"/> bends the last notes down.</summary>
    private static SoundClip Sting(string name, (double Note, double Start, double Length)[] notes, bool sag = false)
    {
        var end = notes.Max(n => n.Start + n.Length) + 0.25;
        var sampleCount = (int)(end * SoundClip.SampleRate);
        return new SoundClip(name, sampleCount, () => RenderSting(sampleCount, notes, sag));
    }

    private static short[] RenderSting(int sampleCount, (double Note, double Start, double Length)[] notes, bool sag)
    {
        var samples = new double[sampleCount];
        foreach (var (note, start, length) in notes)
        {
            var first = (int)(start * SoundClip.SampleRate);
            var count = (int)((length + 0.25) * SoundClip.SampleRate);
            double phase = 0;
            for (var i = 0; i < count && first + i < samples.Length; i++)
            {
                var u = (double)i / SoundClip.SampleRate;
                var bend = sag && start > 0.8 ? Math.Pow(2, -1.5 * Math.Clamp((u - length * 0.4) / length, 0, 1) / 12) : 1;
                var vibrato = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * u) * Math.Clamp(u / 0.2, 0, 1);
                phase += Midi(note) * bend * vibrato / SoundClip.SampleRate;
                var tone = Math.Sin(2 * Math.PI * phase) + 0.4 * Math.Sin(4 * Math.PI * phase) + 0.2 * Math.Sin(6 * Math.PI * phase);
                var held = u < 0.01 ? u / 0.01 : u < length ? 1 - 0.3 * (u - 0.01) / length : 0.7 * Math.Exp(-(u - length) / 0.06);
                samples[first + i] += tone * held;
            }
        }
        FadeTail(samples, 0.02);
        return ToPcm(samples);
    }

    private static readonly double[] s_LabNotes = [220.0, 261.63, 293.66, 329.63, 392.0, 329.63, 293.66, 261.63];
    private const double LabStep = 0.5;

    private static SoundClip LabLoop(string name) =>
        new(name, Score.SampleCount(LabStep * s_LabNotes.Length), RenderLabLoop);

    private static short[] RenderLabLoop()
    {
        var notes = s_LabNotes;
        const double step = LabStep;
        var score = new Score(step * notes.Length);
        for (var i = 0; i < notes.Length; i++)
        {
            var freq = notes[i];
            score.Add(i * step, 1.2, u => Sine(freq, u) * Env(u, 0.005, 0.3) * 0.35);
        }
        score.Add(0, score.Seconds, u => (Sine(110, u) + Sine(165, u)) * 0.06);
        return score.Finish();
    }

    internal static void FadeTail(double[] samples, double seconds)
    {
        var n = Math.Min(samples.Length, (int)(seconds * SoundClip.SampleRate));
        for (var i = 0; i < n; i++) samples[samples.Length - 1 - i] *= (double)i / n;
    }

    /// <summary>Normalises <paramref name="samples"/> to the common peak as 16-bit samples.</summary>
    internal static short[] ToPcm(double[] samples)
    {
        var peak = samples.Length == 0 ? 0 : samples.Max(Math.Abs);
        var scale = peak > 0 ? Peak / peak : 0;
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(samples[i] * scale, -1, 1) * short.MaxValue);
        return pcm;
    }
}
