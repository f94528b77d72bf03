namespace Platform.Audio;

/// <summary>Where sounds are heard: the machine's audio device, or nowhere.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>True when sounds reach a real device.</summary>
    bool IsAudible { get; }

    IAudioVoice CreateVoice(SoundClip clip);
}
