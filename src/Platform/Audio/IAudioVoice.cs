namespace Platform.Audio;

/// <summary>One sound playing on an output.</summary>
public interface IAudioVoice : IDisposable
{
    bool IsPlaying { get; }
    void Play();
    void Stop();
    void SetVolume(float volume);
}
