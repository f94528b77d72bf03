using System.Numerics;

namespace Platform.Audio;

/// <summary>
/// The event-based audio middleware: banks of events, event instances, one mixer and one output. Each engine
/// has one, over the output its host chose (the sound card in a window, a silent output headless or without
/// one), stepped at the start of every frame so that the mix keeps up with the frame's time. A capture
/// file receives the same mix the output gets.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    private readonly IAudioOutput m_Output;
    private WavCapture? m_Capture;
    private readonly Dictionary<string, AudioBank> m_Banks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioEventDescription> m_Events = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundClip> m_Clips = new(StringComparer.Ordinal);
    private readonly List<AudioEventInstance> m_Instances = new();

    public AudioSystem(IAudioOutput output) => m_Output = output;

    public AudioMixer Mixer { get; } = new();

    /// <summary>The master volume of the mix (0 mutes every sound, music included).</summary>
    public float MasterVolume
    {
        get => Mixer.MasterVolume;
        set => Mixer.MasterVolume = value;
    }

    /// <summary>The capture in progress, or null.</summary>
    public WavCapture? Capture => m_Capture;

    public bool IsDisposed { get; private set; }
    public bool IsAudible => m_Output.IsAudible;
    public Vector3 ListenerPosition { get; set; }
    public IReadOnlyCollection<AudioBank> Banks => m_Banks.Values;
    public int LiveInstanceCount => m_Instances.Count;

    /// <summary>Reads a bank and makes its events known; loading a bank of the same name again keeps the first.</summary>
    public AudioBank LoadBank(string name, ReadOnlySpan<byte> data)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (m_Banks.TryGetValue(name, out var loaded)) return loaded;
        var bank = AudioBank.Parse(name, data);
        m_Banks[name] = bank;
        foreach (var e in bank.Events) m_Events[e.Path] = e;
        return bank;
    }

    public AudioEventDescription? GetEvent(string path) => m_Events.GetValueOrDefault(path);

    /// <summary>A new instance of the event, or null when no loaded bank has that path.</summary>
    public AudioEventInstance? CreateInstance(string path)
    {
        if (IsDisposed || !m_Events.TryGetValue(path, out var description)) return null;
        var instance = new AudioEventInstance(this, description);
        m_Instances.Add(instance);
        return instance;
    }

    /// <summary>
    /// Writes the mix from now on to a WAV file at the mixer's rate, until <see cref="StopCapture"/> or the
    /// end of the system. The mix up to now is made first, so the file starts at this moment.
    /// </summary>
    public WavCapture StartCapture(string path)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        StopCapture();
        m_Output.Pump(Mixer);
        m_Capture = new WavCapture(path);
        Mixer.AddSink(m_Capture);
        return m_Capture;
    }

    /// <summary>Brings the mix up to date, then closes the capture file (if one is open).</summary>
    public void StopCapture()
    {
        if (m_Capture is null) return;
        if (!IsDisposed) m_Output.Pump(Mixer);
        Mixer.RemoveSink(m_Capture);
        m_Capture.Dispose();
        m_Capture = null;
    }

    /// <summary>The engine's step at the start of a frame: the output takes the mix of the time that has passed.</summary>
    public void Step(float deltaTime) => Sync();

    /// <summary>Brings the mix up to date with the output's clock.</summary>
    public void Sync()
    {
        if (!IsDisposed) m_Output.Pump(Mixer);
    }

    /// <summary>Once per frame: brings the mix up to date and frees released instances that have stopped.</summary>
    public void Update()
    {
        Sync();
        for (var i = m_Instances.Count - 1; i >= 0; i--)
        {
            if (m_Instances[i].Update()) m_Instances.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        StopCapture();
        foreach (var instance in m_Instances) instance.Free();
        m_Instances.Clear();
        m_Banks.Clear();
        m_Events.Clear();
        m_Clips.Clear();
        m_Output.Dispose();
        IsDisposed = true;
    }

    internal IAudioVoice CreateVoice(AudioEventDescription description)
    {
        // Sample data is made when an event first plays, not when its bank loads.
        if (!m_Clips.TryGetValue(description.Sound, out var clip))
        {
            clip = SoundSynth.Create(description.Sound);
            m_Clips[description.Sound] = clip;
        }
        return Mixer.CreateVoice(clip, description.Bus, description.Loop, description.Ducks);
    }

    internal float Attenuation(Vector3 position)
    {
        var distance = Vector3.Distance(position, ListenerPosition);
        return 1f / (1f + distance / 10f);
    }
}
