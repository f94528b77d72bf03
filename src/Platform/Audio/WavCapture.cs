/*
 * Converts float samples to 16-bit ones in a fixed buffer and appends them to a file held open
 * from construction to Dispose. The constructor writes a header for zero samples first, which
 * reserves the bytes that the audio follows. WriteHeader later rewrites that header in place from
 * the running byte count, then puts the position back for the next append.
 */
using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>
/// Writes the mix to a WAV file (16-bit PCM, mono, at the mixer's rate). The header's sizes are brought up to
/// date whenever a second of audio has been written and when the capture ends, so a run that is cut short
/// still leaves a file every tool reads.
/// </summary>
public sealed class WavCapture : IMixSink, IDisposable
{
    private const int HeaderSize = 44;
    private readonly FileStream m_File;
    private readonly byte[] m_Buffer = new byte[8192];
    private long m_DataBytes;
    /// <summary>
    /// Counts samples, not bytes, since the last periodic header update, so it compares directly
    /// with SampleRate.
    /// </summary>
    private long m_SinceHeader;
    private bool m_Disposed;

    public WavCapture(string path, int sampleRate = AudioMixer.OutputRate)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        SampleRate = sampleRate;
        m_File = new FileStream(Path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        WriteHeader();
    }

    public string Path { get; }
    public int SampleRate { get; }
    public long SamplesWritten => m_DataBytes / 2;
    public double Seconds => (double)SamplesWritten / SampleRate;

    public void Write(ReadOnlySpan<float> samples)
    {
        if (m_Disposed) return;
        while (samples.Length > 0)
        {
            // Two bytes per sample, so the 8192-byte buffer takes 4096 at a time; a span of 10000
            // goes out as 4096, 4096 and 1808.
            var n = Math.Min(samples.Length, m_Buffer.Length / 2);
            for (var i = 0; i < n; i++)
            {
                // Clamping first keeps the cast in range: 1.5 becomes 32767 and -1 becomes -32767.
                var s = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
                BinaryPrimitives.WriteInt16LittleEndian(m_Buffer.AsSpan(i * 2), s);
            }
            m_File.Write(m_Buffer, 0, n * 2);
            m_DataBytes += n * 2;
            m_SinceHeader += n;
            samples = samples[n..];
        }
        if (m_SinceHeader >= SampleRate)
        {
            m_SinceHeader = 0;
            WriteHeader();
        }
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        // Must come before the file is closed, as it records the samples added since the last
        // update.
        WriteHeader();
        m_File.Dispose();
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderSize];
        // The cap leaves room for the 36 added below, so the RIFF size cannot wrap past 32 bits.
        var data = (uint)Math.Min(m_DataBytes, uint.MaxValue - HeaderSize);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + data);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);               // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 1);               // mono
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        var end = m_File.Position;
        m_File.Position = 0;
        m_File.Write(h);
        // On the first call end is 0, so the position moves to 44, where the samples begin.
        m_File.Position = Math.Max(end, HeaderSize);
        m_File.Flush();
    }
}
