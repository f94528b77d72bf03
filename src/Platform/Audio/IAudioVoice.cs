namespace Platform.Audio;

/// <summary>One sound playing in the mixer.</summary>
public interface IAudioVoice : IDisposable
{
    bool IsPlaying { get; }
    void Play();
    void Stop();
    void SetVolume(float volume);

    /// <summary>Playback speed as a ratio (2 is an octave up).</summary>
    void SetPitch(float ratio);
}
