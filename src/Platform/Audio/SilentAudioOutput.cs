using System.Diagnostics;

namespace Platform.Audio;

/// <summary>
/// An output without a device (headless runs, machines without a sound card): the mix advances by the time
/// that has passed on the engine's real-time clock (the manual clock of a headless run), so playback states
/// behave as with sound and a capture holds exactly the run's length.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private static readonly Stopwatch s_Fallback = Stopwatch.StartNew();
    private readonly Func<double> m_Now;
    private long m_Rendered;

    public SilentAudioOutput(Func<double>? now = null) =>
        m_Now = now ?? (() => Engine.IsRunning ? Time.RealtimeSinceStartup : s_Fallback.Elapsed.TotalSeconds);

    public bool IsAudible => false;

    public void Pump(AudioMixer mixer)
    {
        var target = (long)Math.Round(m_Now() * AudioMixer.OutputRate);
        // The mix starts at the clock's origin; a clock that went back owes nothing until it catches up.
        var owed = target - m_Rendered;
        if (owed <= 0) { m_Rendered = Math.Min(m_Rendered, target); return; }
        mixer.Advance(owed);
        m_Rendered = target;
    }

    public void Dispose() { }
}
