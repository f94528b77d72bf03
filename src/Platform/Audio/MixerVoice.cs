namespace Platform.Audio;

/// <summary>One clip playing in the <see cref="AudioMixer"/>: a read position, a gain smoothed towards its target, a pitch and a loop flag.</summary>
internal sealed class MixerVoice : IAudioVoice
{
    private readonly AudioMixer m_Mixer;
    private bool m_Disposed;

    public MixerVoice(AudioMixer mixer, SoundClip clip, AudioBus bus, bool loop, bool ducks)
    {
        m_Mixer = mixer;
        Clip = clip;
        Bus = bus;
        Loop = loop;
        Ducks = ducks;
    }

    public SoundClip Clip { get; }
    public AudioBus Bus { get; }
    public bool Loop { get; }
    public bool Ducks { get; }
    public double Position { get; set; }
    public float TargetGain { get; private set; } = 1f;
    public float Gain { get; set; } = 1f;
    public float Pitch { get; private set; } = 1f;
    public bool Playing { get; set; }

    public bool IsPlaying => Playing && !m_Disposed;

    public void Play()
    {
        if (m_Disposed) return;
        Position = 0;
        // A start is at its authored level at once; only later changes glide.
        Gain = TargetGain;
        if (!Playing) m_Mixer.Add(this);
        Playing = true;
    }

    public void Stop()
    {
        if (!Playing) return;
        Playing = false;
        m_Mixer.Remove(this);
    }

    public void SetVolume(float volume) => TargetGain = Math.Clamp(volume, 0f, 4f);

    public void SetPitch(float ratio) => Pitch = float.IsFinite(ratio) ? Math.Clamp(ratio, 0.125f, 8f) : 1f;

    public void Dispose()
    {
        Stop();
        m_Disposed = true;
    }
}
