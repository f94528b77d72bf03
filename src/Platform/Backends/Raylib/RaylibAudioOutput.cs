using Platform.Audio;
using Raylib_cs;

namespace Platform.Backends.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>Sounds through raylib's audio device. Each clip is uploaded once; voices are aliases sharing its data.</summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    private readonly Dictionary<SoundClip, Sound> m_Sounds = new();
    private bool m_Disposed;

    private RaylibAudioOutput() { }

    public bool IsAudible => true;

    /// <summary>Opens the device; null when the machine has none (then raylib has only printed warnings).</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput();
        return null;
    }

    public unsafe IAudioVoice CreateVoice(SoundClip clip)
    {
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        if (!m_Sounds.TryGetValue(clip, out var sound))
        {
            fixed (short* data = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Samples.Length,
                    SampleRate = SoundClip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }
            m_Sounds[clip] = sound;
        }
        return new RaylibVoice(Raylib.LoadSoundAlias(sound));
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        foreach (var sound in m_Sounds.Values) Raylib.UnloadSound(sound);
        m_Sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class RaylibVoice(Sound alias) : IAudioVoice
    {
        private bool m_Disposed;

        public bool IsPlaying => !m_Disposed && Raylib.IsSoundPlaying(alias);
        public void Play() { if (!m_Disposed) Raylib.PlaySound(alias); }
        public void Stop() { if (!m_Disposed) Raylib.StopSound(alias); }
        public void SetVolume(float volume) { if (!m_Disposed) Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f)); }

        public void Dispose()
        {
            if (m_Disposed) return;
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
            m_Disposed = true;
        }
    }
}
