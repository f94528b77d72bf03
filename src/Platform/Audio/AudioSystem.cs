using System.Numerics;

namespace Platform.Audio;

/// <summary>
/// The event-based audio middleware: banks of events, event instances, and one output. Each engine has one,
/// over the output its host chose (the sound card in a window, a silent output headless or without one).
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly IAudioOutput m_Output;
    private readonly Dictionary<string, AudioBank> m_Banks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioEventDescription> m_Events = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundClip> m_Clips = new(StringComparer.Ordinal);
    private readonly List<AudioEventInstance> m_Instances = new();

    public AudioSystem(IAudioOutput output) => m_Output = output;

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

    /// <summary>Once per frame: restarts loops and frees released instances that have stopped.</summary>
    public void Update()
    {
        for (var i = m_Instances.Count - 1; i >= 0; i--)
        {
            if (m_Instances[i].Update()) m_Instances.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        if (IsDisposed) return;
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
        return m_Output.CreateVoice(clip);
    }

    internal float Attenuation(Vector3 position)
    {
        var distance = Vector3.Distance(position, ListenerPosition);
        return 1f / (1f + distance / 10f);
    }
}
