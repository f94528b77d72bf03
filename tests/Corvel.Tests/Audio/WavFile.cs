/*
 * Walks the chunks of a WAV file from just after its 12-byte header, takes the rate from the fmt
 * chunk and returns at the data chunk. Chunks of other kinds are stepped over, and a wrong header,
 * format or order fails the calling test through an assertion.
 */
using System.Buffers.Binary;
using System.Text;

namespace Corvel.Tests.Audio;

/// <summary>Reads a 16-bit PCM mono WAV file as a standard reader does: by its chunks, checking the format.</summary>
public static class WavFile
{
    public static (short[] Samples, int Rate) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length >= 12, "shorter than a RIFF header");
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the 8 bytes of tag and size before it, so a 100-byte file must
        // say 92.
        Assert.Equal(bytes.Length - 8, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
        int rate = 0;
        for (var at = 12; at + 8 <= bytes.Length;)
        {
            var id = Encoding.ASCII.GetString(bytes, at, 4);
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4));
            var body = bytes.AsSpan(at + 8, size);
            if (id == "fmt ")
            {
                Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(body));         // PCM
                Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(body[2..]));    // mono
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(body[14..]));
            }
            else if (id == "data")
            {
                Assert.True(rate > 0, "data before fmt");
                var samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
                return (samples, rate);
            }
            // Chunks start on even offsets: a body of 5 bytes takes 8 + 5 + 1 = 14, one of 4 takes
            // 12.
            at += 8 + size + (size & 1);
        }
        Assert.Fail("no data chunk");
        return default;
    }
}
