using System.Buffers.Binary;
using Corvel.Core;
using Corvel.Proto;
using Google.Protobuf;

namespace Corvel.Net;

/// <summary>
/// Builds the frame the client sends: length (payload + 4), compressed flag, proto code, category, then the
/// message's bytes, deflated when longer than <see cref="CompressLen"/> and scrambled. Small messages are
/// serialized straight into the frame, so building one allocates nothing.
/// </summary>
internal static class ClientFrameWriter
{
    public const int CompressLen = 200;
    public const int HeaderLength = 6;

    /// <summary>The 16-bit length counts the payload and the 4 bytes after the length field.</summary>
    public const int MaxPayload = ushort.MaxValue - 4;

    /// <summary>
    /// Measures the frame of <paramref name="proto"/>; deflates a long message once here, so the frame can be
    /// written under a lock without the work. False, with the reason, when the payload exceeds the format.
    /// </summary>
    public static bool TryPrepare(IProto proto, out PreparedFrame prepared, out string? error)
    {
        ArgumentNullException.ThrowIfNull(proto);
        int size = proto.CalculateSize();
        byte[]? deflated = size > CompressLen ? ZlibHelper.CompressBytes(proto.ToByteArray(), 1) : null;
        int payload = deflated?.Length ?? size;
        prepared = new PreparedFrame(proto, deflated, payload);
        if (payload > MaxPayload)
        {
            error = $"{proto.GetType().Name} (proto code {proto.ProtoId}) is not sent: its payload of {payload} bytes"
                + $" exceeds the {MaxPayload} bytes a frame's 16-bit length can count";
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>Writes the prepared frame into <paramref name="frame"/>, which must be exactly <see cref="PreparedFrame.FrameLength"/> bytes.</summary>
    public static void Write(Span<byte> frame, in PreparedFrame prepared)
    {
        if (frame.Length != prepared.FrameLength)
            throw new ArgumentException($"The frame needs {prepared.FrameLength} bytes, not {frame.Length}.", nameof(frame));
        BinaryPrimitives.WriteUInt16LittleEndian(frame, (ushort)(prepared.PayloadLength + 4));
        frame[2] = prepared.Deflated is null ? (byte)0 : (byte)1;
        BinaryPrimitives.WriteUInt16LittleEndian(frame[3..], prepared.Proto.ProtoId);
        frame[5] = (byte)prepared.Proto.Category;
        var payload = frame[HeaderLength..];
        if (prepared.Deflated is { } deflated)
            deflated.CopyTo(payload);
        else
            prepared.Proto.WriteTo(payload);
        SecurityUtil.Xor(payload);
    }

    /// <summary>The whole frame as a new array; an oversized payload raises <see cref="ArgumentException"/>.</summary>
    public static byte[] MakeData(IProto proto)
    {
        if (!TryPrepare(proto, out var prepared, out var error))
            throw new ArgumentException(error, nameof(proto));
        var frame = new byte[prepared.FrameLength];
        Write(frame, prepared);
        return frame;
    }
}
