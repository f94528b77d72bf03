using System.Numerics;

namespace Platform.Audio;

/// <summary>
/// One playing (or playable) copy of an event: start, stop, volume, named parameters, a 3D position and a
/// playback state. After <see cref="Release"/> the instance is invalid; its sound finishes first.
/// </summary>
public sealed class AudioEventInstance
{
    /// <summary>The parameter every event knows: its pitch in semitones (0 plays the sound as made).</summary>
    public const string PitchParameter = "Pitch";

    private readonly AudioSystem m_System;
    private readonly Dictionary<string, float> m_Parameters = new(StringComparer.Ordinal);
    private IAudioVoice? m_Voice;
    private bool m_Started;
    private float m_Volume = 1f;

    internal AudioEventInstance(AudioSystem system, AudioEventDescription description)
    {
        m_System = system;
        Description = description;
    }

    public AudioEventDescription Description { get; }
    public bool IsReleased { get; private set; }
    public Vector3 Position { get; private set; }

    /// <summary>True while the middleware knows the instance: made by a live system and not released.</summary>
    public bool IsValid() => !IsReleased && !m_System.IsDisposed;

    public void Start()
    {
        if (!IsValid()) return;
        m_Voice ??= m_System.CreateVoice(Description);
        m_Started = true;
        ApplyVolume();
        ApplyPitch();
        m_Voice.Play();
    }

    /// <summary>Stops at once (this middleware has no authored fade-outs).</summary>
    public void Stop()
    {
        m_Started = false;
        m_Voice?.Stop();
    }

    public float GetVolume() => m_Volume;

    public void SetVolume(float volume)
    {
        m_Volume = Math.Max(0f, volume);
        ApplyVolume();
    }

    public void SetParameterByName(string name, float value)
    {
        m_Parameters[name] = value;
        if (name == PitchParameter) ApplyPitch();
    }

    public float GetParameterByName(string name) => m_Parameters.TryGetValue(name, out var v) ? v : 0f;

    public void Set3DAttributes(Vector3 position)
    {
        Position = position;
        ApplyVolume();
    }

    public PlaybackState GetPlaybackState()
    {
        if (!m_Started || m_Voice is null) return PlaybackState.Stopped;
        m_System.Sync();
        if (m_Voice.IsPlaying) return PlaybackState.Playing;
        return PlaybackState.Stopped;
    }

    /// <summary>Marks the instance for destruction; it is freed once its sound has stopped.</summary>
    public void Release() => IsReleased = true;

    /// <summary>Per-frame step of the system: released instances that stopped free their voice. True when finished.</summary>
    internal bool Update()
    {
        if (m_Voice is null) return IsReleased;
        if (IsReleased && (!m_Started || !m_Voice.IsPlaying))
        {
            m_Voice.Dispose();
            m_Voice = null;
            return true;
        }
        return false;
    }

    internal void Free()
    {
        IsReleased = true;
        m_Voice?.Dispose();
        m_Voice = null;
    }

    private void ApplyPitch()
    {
        var semitones = GetParameterByName(PitchParameter);
        m_Voice?.SetPitch(MathF.Pow(2f, semitones / 12f));
    }

    private void ApplyVolume()
    {
        if (m_Voice is null) return;
        var gain = Description.Volume * m_Volume;
        if (Description.Positional) gain *= m_System.Attenuation(Position);
        m_Voice.SetVolume(gain);
    }
}
