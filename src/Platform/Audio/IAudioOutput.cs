namespace Platform.Audio;

/// <summary>Where the mix is heard: the machine's audio device, or nowhere.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>True when sounds reach a real device.</summary>
    bool IsAudible { get; }

    /// <summary>
    /// Brings the mix up to date: a device takes the samples its buffers need, a silent output the samples of
    /// the time that has passed on its clock. Safe to call more than once a frame.
    /// </summary>
    void Pump(AudioMixer mixer);
}
