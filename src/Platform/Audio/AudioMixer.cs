namespace Platform.Audio;

/// <summary>
/// The one mixer of an audio system: every voice is summed here, the music under a ducking gain, then the
/// master volume and a peak limiter, into mono samples at <see cref="OutputRate"/>. The output (a device, or
/// a silent clock) decides when samples are made; sinks such as a capture file receive exactly what it got.
/// </summary>
public sealed class AudioMixer
{
    public const int OutputRate = 44100;

    /// <summary>No sample leaves the mixer louder than this (−1.5 dBFS).</summary>
    public const float Ceiling = 0.84f;

    /// <summary>The music's gain while a ducking effect plays.</summary>
    public const float DuckLevel = 0.35f;

    private const int BlockSize = 1024;
    private static readonly float s_VoiceGlide = Glide(0.01);
    private static readonly float s_DuckDown = Glide(0.04);
    private static readonly float s_DuckUp = Glide(0.3);
    private static readonly float s_LimiterRelease = Glide(0.15);
    // The master volume moves in straight lines, so that muting reaches exact silence.
    private static readonly float s_MasterStep = 1f / (0.02f * OutputRate);

    private readonly List<MixerVoice> m_Voices = new();
    private readonly List<IMixSink> m_Sinks = new();
    private readonly float[] m_Music = new float[BlockSize];
    private readonly float[] m_Block = new float[BlockSize];
    private float m_MasterTarget = 1f;
    private float m_Master = 1f;
    private float m_Duck = 1f;
    private float m_Limiter = 1f;

    /// <summary>The master volume (0 mutes everything); changes glide over 20 ms.</summary>
    public float MasterVolume
    {
        get => m_MasterTarget;
        set
        {
            m_MasterTarget = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            // With nothing playing a change of volume cannot click: it applies at once.
            if (m_Voices.Count == 0) m_Master = m_MasterTarget;
        }
    }

    /// <summary>The music's current ducking gain (1 when nothing ducks it).</summary>
    public float MusicDuck => m_Duck;

    /// <summary>Samples made since the mixer was created, mixed or skipped.</summary>
    public long SamplesAdvanced { get; private set; }

    public int PlayingVoiceCount => m_Voices.Count;

    /// <summary>The loudest sample of the music (ducked, before the master volume) mixed since the meters were reset.</summary>
    public float MusicPeak { get; private set; }

    /// <summary>The loudest sample of the effects (before the master volume) mixed since the meters were reset.</summary>
    public float EffectsPeak { get; private set; }

    public void ResetMeters() => MusicPeak = EffectsPeak = 0f;

    public IAudioVoice CreateVoice(SoundClip clip, AudioBus bus = AudioBus.Effects, bool loop = false, bool ducks = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return new MixerVoice(this, clip, bus, loop, ducks);
    }

    public void AddSink(IMixSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (!m_Sinks.Contains(sink)) m_Sinks.Add(sink);
    }

    public void RemoveSink(IMixSink sink) => m_Sinks.Remove(sink);

    /// <summary>Moves the mix on by <paramref name="samples"/>: mixed when a sink listens, otherwise only the voices' positions move.</summary>
    public void Advance(long samples)
    {
        if (samples <= 0) return;
        if (m_Sinks.Count == 0)
        {
            Skip(samples);
            return;
        }
        while (samples > 0)
        {
            var n = (int)Math.Min(samples, BlockSize);
            Render(m_Block.AsSpan(0, n));
            samples -= n;
        }
    }

    /// <summary>Mixes the next samples into <paramref name="output"/> (overwriting it) and hands them to every sink.</summary>
    public void Render(Span<float> output)
    {
        for (var offset = 0; offset < output.Length; offset += BlockSize)
        {
            var block = output.Slice(offset, Math.Min(BlockSize, output.Length - offset));
            MixBlock(block);
            foreach (var sink in m_Sinks) sink.Write(block);
        }
    }

    internal void Add(MixerVoice voice) => m_Voices.Add(voice);

    internal void Remove(MixerVoice voice) => m_Voices.Remove(voice);

    private void MixBlock(Span<float> output)
    {
        output.Clear();
        var music = m_Music.AsSpan(0, output.Length);
        music.Clear();
        var ducking = false;
        for (var v = m_Voices.Count - 1; v >= 0; v--)
        {
            var voice = m_Voices[v];
            if (voice.Ducks) ducking = true;
            MixVoice(voice, voice.Bus == AudioBus.Music ? music : output);
        }
        var duckTarget = ducking ? DuckLevel : 1f;
        if (m_Voices.Count == 0) m_Master = m_MasterTarget;
        for (var i = 0; i < output.Length; i++)
        {
            m_Duck += (duckTarget - m_Duck) * (duckTarget < m_Duck ? s_DuckDown : s_DuckUp);
            if (m_Master != m_MasterTarget)
                m_Master = m_Master < m_MasterTarget ? Math.Min(m_MasterTarget, m_Master + s_MasterStep) : Math.Max(m_MasterTarget, m_Master - s_MasterStep);
            var ducked = music[i] * m_Duck;
            MusicPeak = Math.Max(MusicPeak, Math.Abs(ducked));
            EffectsPeak = Math.Max(EffectsPeak, Math.Abs(output[i]));
            var x = (output[i] + ducked) * m_Master;
            // Peak limiter: instant attack, slow release, so overlapping sounds bend instead of clipping.
            var peak = Math.Abs(x) * m_Limiter;
            if (peak > Ceiling) m_Limiter = Ceiling / Math.Abs(x);
            else m_Limiter += (1f - m_Limiter) * s_LimiterRelease;
            output[i] = Math.Clamp(x * m_Limiter, -Ceiling, Ceiling);
        }
        SamplesAdvanced += output.Length;
    }

    private void MixVoice(MixerVoice voice, Span<float> target)
    {
        var samples = voice.Clip.Samples;
        var length = samples.Length;
        var position = voice.Position;
        var step = (double)voice.Pitch * voice.Clip.Rate / OutputRate;
        var gain = voice.Gain;
        var goal = voice.TargetGain;
        const float scale = 1f / 32768f;
        for (var i = 0; i < target.Length; i++)
        {
            if (position >= length)
            {
                if (!voice.Loop || length == 0) { Finish(voice); break; }
                position -= length;
            }
            var index = (int)position;
            var frac = (float)(position - index);
            var next = index + 1 < length ? samples[index + 1] : voice.Loop ? samples[0] : (short)0;
            var s = (samples[index] + (next - samples[index]) * frac) * scale;
            gain += (goal - gain) * s_VoiceGlide;
            target[i] += s * gain;
            position += step;
        }
        if (Math.Abs(goal - gain) < 1e-5f) gain = goal;
        voice.Gain = gain;
        voice.Position = position;
        if (voice.Playing && !voice.Loop && position >= length) Finish(voice);
    }

    private void Skip(long samples)
    {
        for (var v = m_Voices.Count - 1; v >= 0; v--)
        {
            var voice = m_Voices[v];
            var length = voice.Clip.Length;
            var position = voice.Position + samples * (double)voice.Pitch * voice.Clip.Rate / OutputRate;
            voice.Gain = voice.TargetGain;
            if (position < length) voice.Position = position;
            else if (voice.Loop && length > 0) voice.Position = position % length;
            else Finish(voice);
        }
        m_Master = m_MasterTarget;
        m_Duck = m_Voices.Exists(v => v.Ducks) ? DuckLevel : 1f;
        m_Limiter = 1f;
        SamplesAdvanced += samples;
    }

    private void Finish(MixerVoice voice)
    {
        voice.Playing = false;
        m_Voices.Remove(voice);
    }

    private static float Glide(double seconds) => (float)(1 - Math.Exp(-1.0 / (seconds * OutputRate)));
}
