using System.Diagnostics;

namespace Platform.Audio;

/// <summary>
/// An output without a device (headless runs, machines without a sound card): voices play for as long as
/// their sound lasts, measured on the engine's real-time clock, so playback states behave as with sound.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private static readonly Stopwatch s_Fallback = Stopwatch.StartNew();
    private readonly Func<double> m_Now;

    public SilentAudioOutput(Func<double>? now = null) =>
        m_Now = now ?? (() => Engine.IsRunning ? Time.RealtimeSinceStartup : s_Fallback.Elapsed.TotalSeconds);

    public bool IsAudible => false;

    public IAudioVoice CreateVoice(SoundClip clip) => new SilentVoice(clip.Duration, m_Now);

    public void Dispose() { }

    private sealed class SilentVoice(double duration, Func<double> now) : IAudioVoice
    {
        private double m_EndTime = double.NegativeInfinity;

        public bool IsPlaying => now() < m_EndTime;
        public void Play() => m_EndTime = now() + duration;
        public void Stop() => m_EndTime = double.NegativeInfinity;
        public void SetVolume(float volume) { }
        public void Dispose() => Stop();
    }
}
