using System.Buffers.Binary;
using System.IO.Compression;
using Corvel.Core;

namespace Corvel.Net;

/// <summary>
/// Takes one server frame apart on the main thread: checks the checksum, unscrambles the payload in place,
/// inflates it when flagged (up to a cap) and finds the proto code and the message bytes.
/// </summary>
internal static class ServerFrameDecoder
{
    /// <summary>Flag byte and checksum ahead of the payload.</summary>
    public const int HeaderLength = 3;

    /// <summary>Proto code and category at the start of the unscrambled payload.</summary>
    public const int ContentHeaderLength = 3;

    /// <summary>
    /// Decodes the frame held in the first <paramref name="length"/> bytes of <paramref name="frame"/>
    /// (length prefix removed). The frame's payload is unscrambled in place; an inflated payload goes to
    /// <paramref name="inflateBuffer"/>, which grows as needed up to the cap. On success
    /// <paramref name="message"/> covers the message's Protocol Buffers bytes.
    /// </summary>
    public static ServerFrameFault Decode(byte[] frame, int length, int maxInflatedBytes, ref byte[] inflateBuffer,
        out ushort protoCode, out ReadOnlySpan<byte> message)
    {
        protoCode = 0;
        message = default;
        if (length < HeaderLength)
            return ServerFrameFault.TooShort;
        byte flag = frame[0];
        ushort crc = BinaryPrimitives.ReadUInt16LittleEndian(frame.AsSpan(1));
        var payload = frame.AsSpan(HeaderLength, length - HeaderLength);
        if (Crc16.CalculateCrc16(payload) != crc)
            return ServerFrameFault.CrcMismatch;
        SecurityUtil.Xor(payload);
        ReadOnlySpan<byte> content = payload;
        if (flag == 1)
        {
            var fault = Inflate(frame, HeaderLength, length - HeaderLength, maxInflatedBytes, ref inflateBuffer, out int inflated);
            if (fault != ServerFrameFault.None)
                return fault;
            content = inflateBuffer.AsSpan(0, inflated);
        }
        if (content.Length < ContentHeaderLength)
            return ServerFrameFault.NoProtoCode;
        protoCode = BinaryPrimitives.ReadUInt16LittleEndian(content);
        // content[2] is the category, which the receiving side does not look at.
        message = content[ContentHeaderLength..];
        return ServerFrameFault.None;
    }

    // Inflates at most cap + 1 bytes: one byte more than allowed is enough to know the payload is too large.
    private static ServerFrameFault Inflate(byte[] source, int offset, int count, int cap, ref byte[] buffer, out int length)
    {
        length = 0;
        // Two header bytes, some deflate data, the four bytes of the Adler-32 trailer.
        if (count < 7)
            return ServerFrameFault.NotInflatable;
        try
        {
            using var input = new MemoryStream(source, offset, count, writable: false);
            using var zlib = new ZLibStream(input, CompressionMode.Decompress);
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length > cap)
                        return ServerFrameFault.InflatedTooLarge;
                    Array.Resize(ref buffer, Math.Min(Math.Max(256, buffer.Length * 2), cap + 1));
                }
                int read = zlib.Read(buffer, length, buffer.Length - length);
                if (read == 0) break;
                length += read;
            }
        }
        catch (InvalidDataException)
        {
            return ServerFrameFault.NotInflatable;
        }
        if (length > cap)
            return ServerFrameFault.InflatedTooLarge;
        // The coder stops quietly at the end of a cut stream; the trailer then does not match what came out.
        uint trailer = BinaryPrimitives.ReadUInt32BigEndian(source.AsSpan(offset + count - 4));
        if (Adler32.Compute(buffer.AsSpan(0, length)) != trailer)
            return ServerFrameFault.NotInflatable;
        return ServerFrameFault.None;
    }
}
