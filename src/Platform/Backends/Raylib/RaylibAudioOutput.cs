using Platform.Audio;
using Raylib_cs;

namespace Platform.Backends.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The mix through raylib's audio device: one 16-bit mono stream at the mixer's rate, whose buffers are
/// refilled from the mixer on the main thread whenever the device has played one.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    // Two buffers of this many samples sit between the mixer and the speaker (about 90 ms).
    private const int BufferSamples = 2048;
    private readonly AudioStream m_Stream;
    private readonly float[] m_Mix = new float[BufferSamples];
    private readonly short[] m_Pcm = new short[BufferSamples];
    private bool m_Started;
    private bool m_Disposed;

    private RaylibAudioOutput()
    {
        Raylib.SetAudioStreamBufferSizeDefault(BufferSamples);
        m_Stream = Raylib.LoadAudioStream(AudioMixer.OutputRate, 16, 1);
    }

    public bool IsAudible => true;

    /// <summary>Opens the device; null when the machine has none (then raylib has only printed warnings).</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput();
        return null;
    }

    public unsafe void Pump(AudioMixer mixer)
    {
        if (m_Disposed) return;
        // At most both buffers per call: the device never asks for more than it can hold.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(m_Stream); i++)
        {
            mixer.Render(m_Mix);
            for (var k = 0; k < m_Mix.Length; k++) m_Pcm[k] = (short)Math.Round(Math.Clamp(m_Mix[k], -1f, 1f) * short.MaxValue);
            fixed (short* data = m_Pcm) Raylib.UpdateAudioStream(m_Stream, data, BufferSamples);
        }
        if (!m_Started)
        {
            m_Started = true;
            Raylib.PlayAudioStream(m_Stream);
        }
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        Raylib.StopAudioStream(m_Stream);
        Raylib.UnloadAudioStream(m_Stream);
        Raylib.CloseAudioDevice();
    }
}
