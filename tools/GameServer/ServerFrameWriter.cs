using System.Buffers.Binary;
using Corvel.Core;
using Corvel.Proto;
using Google.Protobuf;

namespace GameServer;

/// <summary>
/// Builds the frames the server sends: length (the bytes after it), compressed flag, checksum of the payload
/// as sent, then the payload: proto code, category and the message, deflated when longer than 200 bytes
/// and scrambled.
/// </summary>
public static class ServerFrameWriter
{
    public const int CompressLen = 200;
    public const int HeaderLength = 5;

    public static byte[] Build(IProto message, FrameFault fault = FrameFault.None)
    {
        ArgumentNullException.ThrowIfNull(message);
        return Build(message.ProtoId, (byte)message.Category, message.ToByteArray(), fault);
    }

    /// <summary>A frame of any code and message bytes; <paramref name="compress"/> overrides the size rule.</summary>
    public static byte[] Build(ushort protoCode, byte category, ReadOnlySpan<byte> messageBytes, FrameFault fault = FrameFault.None, bool? compress = null)
    {
        var content = new byte[3 + messageBytes.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(content, protoCode);
        content[2] = category;
        messageBytes.CopyTo(content.AsSpan(3));
        bool deflate = compress ?? content.Length > CompressLen;
        var payload = deflate && fault != FrameFault.BadZlib ? ZlibHelper.CompressBytes(content, 1) : content;
        return Seal(payload, flag: deflate || fault == FrameFault.BadZlib ? (byte)1 : (byte)0, fault);
    }

    /// <summary>Scrambles a payload and frames it with its checksum.</summary>
    public static byte[] Seal(byte[] payload, byte flag, FrameFault fault = FrameFault.None)
    {
        ArgumentNullException.ThrowIfNull(payload);
        if (payload.Length + 3 > ushort.MaxValue)
            throw new ArgumentException($"A payload of {payload.Length} bytes does not fit a frame's 16-bit length.", nameof(payload));
        var frame = new byte[HeaderLength + payload.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(frame, (ushort)(payload.Length + 3));
        frame[2] = flag;
        var body = frame.AsSpan(HeaderLength);
        payload.CopyTo(body);
        SecurityUtil.Xor(body);
        ushort crc = Crc16.CalculateCrc16(body);
        if (fault == FrameFault.DamageCrc)
            crc ^= 0x0100;
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(3), crc);
        return frame;
    }
}
