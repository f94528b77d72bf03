namespace Platform.Audio;

/// <summary>
/// The game's own sounds, made from a few oscillators and envelopes when a bank first needs them, so no
/// recorded sample ships with the game.
/// </summary>
public static class SoundSynth
{
    private delegate double Voice(double t);

    /// <summary>Names a bank may give as an event's sound.</summary>
    public static IReadOnlyCollection<string> Names { get; } =
        ["blip", "thud", "chime", "whoosh", "fanfare", "jingle", "hum", "click", "musicbed", "labloop"];

    public static bool IsKnown(string name) => Names.Contains(name);

    public static SoundClip Create(string name) => name switch
    {
        // A short rising square-ish blip: a cube joins the stack.
        "blip" => Render(name, 0.09, t => Square(Lerp(660, 990, t / 0.09), t, 0.3) * Decay(t, 0.09)),
        // A low falling sine with noise: a cube is lost.
        "thud" => Render(name, 0.25, t => (Sine(Lerp(140, 60, t / 0.25), t) * 0.9 + Noise(t) * 0.2) * Decay(t, 0.25, 3)),
        // Two bell partials: a crystal.
        "chime" => Render(name, 0.6, t => (Sine(1318.5, t) * 0.6 + Sine(1975.5, t) * 0.3 + Sine(2637, t) * 0.1) * Decay(t, 0.6, 4)),
        // Filtered noise sweeping up then down: the speed pad.
        "whoosh" => Render(name, 0.5, t => Noise(t) * Math.Sin(Math.PI * t / 0.5) * 0.5),
        // Three rising notes and a chord: a checkpoint.
        "fanfare" => Notes(name, [(523.25, 0.12), (659.25, 0.12), (783.99, 0.12), (1046.5, 0.4)]),
        // A short major arpeggio and back: a won run.
        "jingle" => Notes(name, [(523.25, 0.1), (659.25, 0.1), (783.99, 0.1), (1046.5, 0.1), (783.99, 0.1), (1046.5, 0.5)]),
        // A wobbling low hum: the magnet.
        "hum" => Render(name, 1.0, t => Sine(110 + 8 * Math.Sin(2 * Math.PI * 6 * t), t) * 0.4 * Math.Min(1, Math.Min(t, 1 - t) * 20)),
        // A tick: UI buttons.
        "click" => Render(name, 0.03, t => Square(1800, t, 0.5) * Decay(t, 0.03, 6) * 0.5),
        // Four bars of a bass and pad loop; the event loops it.
        "musicbed" => MusicBed(name),
        // Soft plucks over a drone, calmer than the run's loop: the framework lab.
        "labloop" => LabLoop(name),
        _ => throw new ArgumentException($"There is no synthesised sound named \"{name}\".", nameof(name)),
    };

    private static SoundClip Notes(string name, (double Freq, double Length)[] notes)
    {
        var parts = new List<short>();
        foreach (var (freq, length) in notes)
            parts.AddRange(Render(name, length, t => (Sine(freq, t) * 0.6 + Square(freq, t, 0.5) * 0.15) * Decay(t, length, 2)).Samples);
        return new SoundClip(name, parts.ToArray());
    }

    private static SoundClip MusicBed(string name)
    {
        double[] roots = [130.81, 110.0, 87.31, 98.0];
        const double bar = 2.0;
        return Render(name, bar * roots.Length, t =>
        {
            var root = roots[Math.Min(roots.Length - 1, (int)(t / bar))];
            var beat = t % 0.5;
            var bass = Sine(root, t) * Decay(beat, 0.5, 2) * 0.5;
            var pad = (Sine(root * 2, t) + Sine(root * 2.5, t) + Sine(root * 3, t)) * 0.08;
            return bass + pad;
        });
    }

    private static SoundClip LabLoop(string name)
    {
        double[] notes = [220.0, 261.63, 293.66, 329.63, 392.0, 329.63, 293.66, 261.63];
        const double step = 0.5;
        return Render(name, step * notes.Length, t =>
        {
            var freq = notes[Math.Min(notes.Length - 1, (int)(t / step))];
            var pluck = Sine(freq, t) * Decay(t % step, step, 3) * 0.35;
            var drone = (Sine(110, t) + Sine(164.81, t)) * 0.06;
            return pluck + drone;
        });
    }

    private static SoundClip Render(string name, double seconds, Voice voice)
    {
        var count = (int)(seconds * SoundClip.SampleRate);
        var samples = new short[count];
        for (var i = 0; i < count; i++)
        {
            var v = Math.Clamp(voice((double)i / SoundClip.SampleRate), -1, 1);
            samples[i] = (short)(v * short.MaxValue * 0.8);
        }
        return new SoundClip(name, samples);
    }

    private static double Sine(double freq, double t) => Math.Sin(2 * Math.PI * freq * t);

    private static double Square(double freq, double t, double duty) => (freq * t % 1) < duty ? 1 : -1;

    private static double Decay(double t, double length, double sharpness = 1) => Math.Pow(Math.Max(0, 1 - t / length), sharpness);

    private static double Lerp(double a, double b, double k) => a + (b - a) * Math.Clamp(k, 0, 1);

    // Repeatable noise, so a sound is the same on every run.
    private static double Noise(double t)
    {
        var n = (uint)(t * SoundClip.SampleRate) * 747796405u + 2891336453u;
        n = ((n >> (int)((n >> 28) + 4)) ^ n) * 277803737u;
        return ((n >> 22) ^ n) / (double)uint.MaxValue * 2 - 1;
    }
}
