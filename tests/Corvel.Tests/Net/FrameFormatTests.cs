/*
 * Pins the wire layout by building frames and comparing their bytes, then runs the receiving side
 * on the results. Client frames come from ClientFrameWriter, whose payload is scrambled with the
 * key the constructor installs. Server frames come from ServerFrameWriter, pass through
 * ServerFrameCutter, which strips the length prefix, or have it sliced off with [2..], and go to
 * ServerFrameDecoder, which takes only the body. The two helpers at the end build messages of a
 * wanted size and raw unknown fields.
 */
using System.Buffers.Binary;
using Corvel.Core;
using Corvel.Net;
using Corvel.Proto;
using GameServer;
using Google.Protobuf;

namespace Corvel.Tests.Net;

/// <summary>The two frame formats byte for byte, the frame cutter and the decoder's drops, without a socket.</summary>
public sealed class FrameFormatTests
{
    private static readonly byte[] s_Key = ParamsSettingsLoader.LoadDefault().XorScale;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the key is in place before a frame is
    /// scrambled or unscrambled.
    /// </summary>
    public FrameFormatTests() => SecurityUtil.SetXorScale(s_Key);

    [Fact]
    public void Create_role_frame_is_length_flag_code_category_then_the_scrambled_message()
    {
        var frame = ClientFrameWriter.MakeData(new C2WS_CreateRole { JobId = 1, Sex = 1 });

        // 0x08 is the tag of field 1 and 0x10 that of field 2, both varints, and each is followed
        // by its value 1.
        byte[] message = [0x08, 0x01, 0x10, 0x01];
        // The length leaves out its own two bytes: flag 1 + code 2 + category 1 + payload 4 = 8.
        // The code goes low byte first, 20001 being 0x4E21.
        byte[] expected =
        [
            8, 0,          // payload + 4
            0,             // not compressed
            0x21, 0x4E,    // 20001
            2,             // Client2WorldServer
            .. message.Select((b, i) => (byte)(b ^ s_Key[i])),
        ];
        Assert.Equal(expected, frame);
    }

    [Theory]
    [InlineData(200, 0)]
    [InlineData(201, 1)]
    public void Only_a_message_longer_than_200_bytes_is_compressed(int serializedSize, byte flag)
    {
        var proto = CreateRoleOfSize(serializedSize);

        var frame = ClientFrameWriter.MakeData(proto);

        Assert.Equal(flag, frame[2]);
        Assert.Equal(frame.Length - 2, BinaryPrimitives.ReadUInt16LittleEndian(frame));
        // The header takes 2 + 1 + 2 + 1 = 6 bytes. The payload was compressed before it was
        // scrambled, so the scrambling has to come off first, or the inflater would get noise.
        var payload = frame[6..];
        SecurityUtil.Xor(payload);
        var bytes = flag == 1 ? ZlibHelper.DeCompressBytes(payload) : payload;
        Assert.Equal(proto, C2WS_CreateRole.Parser.ParseFrom(bytes));
    }

    [Fact]
    public void A_message_whose_payload_does_not_fit_the_length_field_is_refused()
    {
        // Random letters barely compress, so the payload stays far above 65531 bytes.
        var random = new Random(7);
        // The upper bound of Next is exclusive, which leaves 93 characters of about 6.5 bits each:
        // 120,000 of them need some 98,000 bytes even when packed perfectly. The limit is 65535 -
        // 4 = 65531, as the length field also counts flag, code and category.
        var nick = new string(Enumerable.Range(0, 120_000).Select(_ => (char)random.Next('!', '~')).ToArray());

        var error = Assert.Throws<ArgumentException>(() => ClientFrameWriter.MakeData(new C2WS_CreateRole { NickName = nick }));
        Assert.Contains("65531", error.Message);
    }

    [Fact]
    public void Server_frame_carries_the_checksum_of_the_payload_as_sent_low_byte_first()
    {
        var frame = ServerFrameWriter.Seal([1, 2, 3, 4, 5], flag: 0);

        // Flag 1 + checksum 2 + payload 5 = 8.
        Assert.Equal(8, BinaryPrimitives.ReadUInt16LittleEndian(frame));
        // The payload starts at offset 5, behind length, flag and checksum. The checksum covers
        // the payload alone, so neither the flag nor the length is protected by it.
        ushort crc = Crc16.CalculateCrc16(frame.AsSpan(5));
        Assert.Equal((byte)crc, frame[3]);
        Assert.Equal((byte)(crc >> 8), frame[4]);
    }

    /// <summary>
    /// Each row lists the reads as they arrive and the body lengths expected. In the first, 2, 0
    /// announces the body 7, 8, and 1, 0 announces the body 9.
    /// </summary>
    public static TheoryData<string, byte[][], int[]> CutCases => new()
    {
        { "two frames in one read", [[2, 0, 7, 8, 1, 0, 9]], [2, 1] },
        { "one byte of a length prefix waits", [[3], [0, 1, 2, 3]], [3] },
        { "a frame split inside its body", [[3, 0, 1], [2, 3]], [3] },
        { "a zero-length frame is cut at once", [[0, 0, 1, 0, 5]], [0, 1] },
        { "nothing but part of a prefix", [[5]], [] },
    };

    [Theory]
    [MemberData(nameof(CutCases))]
    public void Cutter_queues_a_frame_only_once_all_its_bytes_are_in(string name, byte[][] reads, int[] frameLengths)
    {
        var cutter = new ServerFrameCutter();
        var cut = new List<int>();
        foreach (var read in reads)
        {
            cutter.Append(read);
            // One read can complete several frames, so cutting goes on until the cutter has no
            // whole frame left.
            while (cutter.TryCut(out var frame))
                cut.Add(frame.Length);
        }

        Assert.True(frameLengths.SequenceEqual(cut), name);
    }

    [Fact]
    public void Cutter_gives_back_every_frame_of_a_stream_split_at_every_offset()
    {
        var stream = Enumerable.Range(0, 5).SelectMany(i => ServerFrameWriter.Build(new WS2C_ReturnCreateRole { Result = true, RoleId = i })).ToArray();
        // Both ends are included, so the first and the last round also feed an empty part. No
        // bytes may be held once the whole stream is in.
        for (int split = 0; split <= stream.Length; split++)
        {
            var cutter = new ServerFrameCutter();
            int frames = 0;
            foreach (var part in new[] { stream[..split], stream[split..] })
            {
                cutter.Append(part);
                while (cutter.TryCut(out _))
                    frames++;
            }
            Assert.Equal(5, frames);
            Assert.Equal(0, cutter.HeldBytes);
        }
    }

    [Fact]
    public void Cutter_buffer_stays_fixed_under_the_largest_frame_fed_in_reads()
    {
        var cutter = new ServerFrameCutter();
        // The largest length the two-byte prefix can hold is 0xFFFF = 65535, which makes 65537
        // bytes with the prefix.
        var huge = new byte[2 + ushort.MaxValue];
        huge[0] = 0xFF;
        huge[1] = 0xFF;
        int frames = 0;
        for (int round = 0; round < 3; round++)
        {
            for (int offset = 0; offset < huge.Length; offset += SocketTcpRoutine.ReceiveBufferSize)
            {
                // The offset moves on by a full read size each time, so the target must offer at
                // least that much room. A shorter one would skip bytes and spoil the lengths or
                // the count.
                var target = cutter.ReadTarget(SocketTcpRoutine.ReceiveBufferSize).Span;
                int n = Math.Min(target.Length, huge.Length - offset);
                huge.AsSpan(offset, n).CopyTo(target);
                cutter.Commit(n);
                while (cutter.TryCut(out var frame))
                {
                    Assert.Equal(ushort.MaxValue, frame.Length);
                    frames++;
                }
            }
        }
        Assert.Equal(3, frames);
    }

    public static TheoryData<string, byte[], ServerFrameFault> DecodeCases()
    {
        var good = new WS2C_ReturnCreateRole { Result = true, RoleId = 42 };
        var goodFrame = ServerFrameWriter.Build(good)[2..];
        var flipped = (byte[])goodFrame.Clone();
        // The last byte belongs to the payload and is flipped after sealing, so the stored
        // checksum no longer matches.
        flipped[^1] ^= 0x10;
        // Rows made with Seal get a valid checksum over their odd payload, which takes them past
        // the checksum test to the fault they are meant for. The cap is 4096 bytes: 4096 zeros
        // pass, 4097 do not.
        return new TheoryData<string, byte[], ServerFrameFault>
        {
            { "good", goodFrame, ServerFrameFault.None },
            { "empty", [], ServerFrameFault.TooShort },
            { "flag and one checksum byte", [0, 1], ServerFrameFault.TooShort },
            { "a payload bit flipped", flipped, ServerFrameFault.CrcMismatch },
            { "checksum damaged", ServerFrameWriter.Build(good, FrameFault.DamageCrc)[2..], ServerFrameFault.CrcMismatch },
            { "flagged compressed but not zlib", ServerFrameWriter.Build(good, FrameFault.BadZlib)[2..], ServerFrameFault.NotInflatable },
            { "a cut zlib stream", ServerFrameWriter.Seal(ZlibHelper.CompressBytes(new byte[500], 1)[..^3], flag: 1)[2..], ServerFrameFault.NotInflatable },
            { "inflates past the cap", ServerFrameWriter.Seal(ZlibHelper.CompressBytes(new byte[4097], 1), flag: 1)[2..], ServerFrameFault.InflatedTooLarge },
            { "inflates to exactly the cap", ServerFrameWriter.Seal(ZlibHelper.CompressBytes(new byte[4096], 1), flag: 1)[2..], ServerFrameFault.None },
            { "no room for the proto code", ServerFrameWriter.Seal([1, 2], flag: 0)[2..], ServerFrameFault.NoProtoCode },
            { "flag other than 1 means plain", ServerFrameWriter.Seal([0x99, 0x61, 3, 8, 1], flag: 7)[2..], ServerFrameFault.None },
        };
    }

    [Theory]
    [MemberData(nameof(DecodeCases))]
    public void Decoder_drops_each_kind_of_bad_frame(string name, byte[] frame, ServerFrameFault expected)
    {
        // The empty row gets a one-byte buffer but a length of 0, so the decoder must go by the
        // length it is given and not by the buffer. Cloning keeps the row's own array unchanged.
        var buffer = frame.Length == 0 ? new byte[1] : (byte[])frame.Clone();
        byte[] inflate = [];

        var fault = ServerFrameDecoder.Decode(buffer, frame.Length, maxInflatedBytes: 4096, ref inflate, out _, out _);

        Assert.True(expected == fault, $"{name}: {fault}");
        // One byte past the cap is enough to see that a payload is too large, so the buffer may
        // not grow beyond 4097.
        Assert.True(inflate.Length <= 4097, name);
    }

    [Fact]
    public void Decoder_finds_code_and_message_of_plain_and_compressed_frames()
    {
        var small = new WS2C_ReturnCreateRole { Result = true, RoleId = 123456789012 };
        // The parser is not involved here: the decoder must return exactly these bytes, the
        // 300-byte unknown field included.
        var large = new GWS2C_ReturnRegClient { Result = true };
        // An unknown field makes the registration answer long enough to be compressed.
        var largeBytes = large.ToByteArray().Concat(UnknownField(99, new byte[300])).ToArray();
        foreach (var (frame, code, bytes) in new[]
                 {
                     (ServerFrameWriter.Build(small), small.ProtoId, small.ToByteArray()),
                     (ServerFrameWriter.Build(GWS2C_ReturnRegClient.Code, 1, largeBytes), GWS2C_ReturnRegClient.Code, largeBytes),
                 })
        {
            var body = frame[2..];
            byte[] inflate = [];
            var fault = ServerFrameDecoder.Decode(body, body.Length, 1 << 20, ref inflate, out var protoCode, out var message);

            Assert.Equal(ServerFrameFault.None, fault);
            Assert.Equal(code, protoCode);
            Assert.Equal(bytes, message.ToArray());
        }
    }

    internal static C2WS_CreateRole CreateRoleOfSize(int size)
    {
        // Lengthens the nickname a letter at a time. At 128 letters its length prefix grows to two
        // bytes and the total jumps by two, so one size cannot be reached; that one, and sizes
        // below the 4 bytes of JobId and Sex, end in the exception.
        for (int n = 0; n < size; n++)
        {
            var proto = new C2WS_CreateRole { JobId = 1, Sex = 2, NickName = new string('a', n) };
            if (proto.CalculateSize() == size) return proto;
        }
        throw new InvalidOperationException($"No create-role message of {size} bytes");
    }

    internal static byte[] UnknownField(int number, byte[] value)
    {
        using var stream = new MemoryStream();
        // The coded stream buffers its output, so without the flush the array could come out
        // short. Field 99 with 300 bytes gives tag 2 + length 2 + value 300 = 304 bytes.
        var output = new CodedOutputStream(stream);
        output.WriteTag(number, WireFormat.WireType.LengthDelimited);
        output.WriteBytes(ByteString.CopyFrom(value));
        output.Flush();
        return stream.ToArray();
    }
}
