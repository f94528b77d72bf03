/*
 * Checks the byte-level helpers: the CRC-16 and its tables, the XOR routine, Adler-32, zlib
 * packing and the field format of the memory stream. Expected values come from fixed constants,
 * from a plain calculation inside the test, or from a round trip back to the input. SecurityUtil
 * holds its XOR key between calls, so a test sets the key before it calls Xor. The zlib tests also
 * pin the failure side: cut, damaged or oversized streams must end in InvalidDataException, not in
 * short output.
 */
using System.Text;
using Corvel.Core;

namespace Corvel.Tests.Core;

public sealed class ByteHelperTests
{
    /// <summary>
    /// The usual MODBUS result for "123456789" is 0x4B37, and the helper returns it with the bytes
    /// exchanged, 0x374B. Empty input leaves the start value 0xFFFF, which looks the same either
    /// way round.
    /// </summary>
    [Theory]
    [InlineData("123456789", 0x374B)]
    [InlineData("", 0xFFFF)]
    [InlineData("\u0001\u0002", 0x81E1)]  // CRC-16/MODBUS 0xE181
    [InlineData("hello", 0xF634)]
    public void Crc16_is_the_modbus_checksum_with_its_bytes_swapped(string text, int expected) =>
        Assert.Equal((ushort)expected, Crc16.CalculateCrc16(Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void Crc16_tables_hold_the_low_and_high_bytes_of_the_standard_table()
    {
        // Entries of the reflected 0x8005 table: [1] = 0xC0C1, [255] = 0x4040.
        Assert.Equal(0xC1, Crc16.auchCRCHi[1]);
        // For entry 1, 0xC0C1, the table named Hi gives the low byte 0xC1 and the one named Lo the
        // high byte 0xC0. Exchanging the tables would change every checksum whose two bytes
        // differ.
        Assert.Equal(0xC0, Crc16.auchCRCLo[1]);
        // Both halves of 0x4040 are equal, so this entry checks the end of the tables but cannot
        // tell them apart; entry 1 does that.
        Assert.Equal(0x40, Crc16.auchCRCHi[255]);
        Assert.Equal(0x40, Crc16.auchCRCLo[255]);
    }

    [Fact]
    public void Crc16_fast_path_matches_the_two_register_routine_at_every_length_and_offset()
    {
        var random = new Random(3);
        byte[] data = new byte[300];
        random.NextBytes(data);
        for (int start = 0; start < 9; start++)
        {
            // Steps of 7 share no factor with 8, so the lengths 0, 7, 14 and so on leave every
            // remainder modulo 8. Together with the nine start offsets this reaches the leftover
            // bytes after any whole 8-byte block.
            for (int length = 0; start + length <= data.Length; length += 7)
            {
                var span = data.AsSpan(start, length);
                Assert.Equal(Crc16.CalculateCrc16Reference(span), Crc16.CalculateCrc16(span));
            }
        }
    }

    /// <summary>
    /// The lengths lie just below, at and just above the 22-byte key. 100 bytes need four whole
    /// passes over the key and 12 bytes of a fifth.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(23)]
    [InlineData(100)]
    public void Xor_twice_gives_back_the_input_and_wraps_past_the_key(int length)
    {
        // The key bytes run from 11 to 242, all different and none zero, so each input byte
        // changes and a wrong key position shows up.
        byte[] key = Enumerable.Range(1, SecurityUtil.KeyLength).Select(i => (byte)(i * 11)).ToArray();
        SecurityUtil.SetXorScale(key);
        byte[] original = Enumerable.Range(0, length).Select(i => (byte)(i * 7 + 3)).ToArray();
        byte[] buffer = (byte[])original.Clone();

        // Xor works in place and returns the array it was given, which is why the expected values
        // need the separate original.
        Assert.Same(buffer, SecurityUtil.Xor(buffer));
        for (int i = 0; i < length; i++)
            Assert.Equal((byte)(original[i] ^ key[i % 22]), buffer[i]);
        SecurityUtil.Xor(buffer);
        Assert.Equal(original, buffer);
    }

    [Fact]
    public void Xor_key_must_have_22_bytes()
    {
        Assert.Throws<ArgumentException>(() => SecurityUtil.SetXorScale(new byte[21]));
    }

    /// <summary>
    /// Inputs from empty to just over 3 MiB, both repetitive and scattered. The period 251 does not
    /// divide 65,536, so the byte at that index is 25 and not 0, and a chunk copied to the wrong
    /// place is noticed. The largest input also mixes in i &gt;&gt; 16, which makes each 64 KiB
    /// stretch differ from the one before.
    /// </summary>
    public static TheoryData<byte[]> ZlibInputs => new()
    {
        Array.Empty<byte>(),
        new byte[] { 42 },
        Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("corvel runner ", 5000))),
        Enumerable.Range(0, 100_000).Select(i => (byte)(i * 2654435761u >> 24)).ToArray(),
        // Around the inflate's chunk edges (64 KiB first, doubling to 1 MiB): each byte must land in its place.
        Enumerable.Range(0, 65_536).Select(i => (byte)(i % 251)).ToArray(),
        Enumerable.Range(0, 65_537).Select(i => (byte)(i % 251)).ToArray(),
        Enumerable.Range(0, (3 << 20) + 5).Select(i => (byte)((i % 251) ^ (i >> 16))).ToArray(),
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(2047)]
    [InlineData(2048)]
    [InlineData(2081)]
    [InlineData(100_003)]
    public void Adler32_matches_the_byte_by_byte_definition_whole_and_in_pieces(int length)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);
        if (length > 40) data.AsSpan(0, 40).Fill(0xFF);   // the largest bytes, for the sums' bounds
        // This is the definition itself: a starts at 1, b at 0, and both are reduced after each
        // byte, so neither can overflow. Empty data therefore gives 0x00000001.
        uint a = 1, b = 0;
        foreach (byte x in data)
        {
            a = (a + x) % 65521;
            b = (b + a) % 65521;
        }
        uint expected = (b << 16) | a;

        Assert.Equal(expected, Adler32.Compute(data));
        // For lengths 0 and 1 the cut is 0, so Update must also continue correctly from the
        // checksum of an empty piece.
        int cut = length / 3;
        Assert.Equal(expected, Adler32.Update(Adler32.Compute(data.AsSpan(0, cut)), data.AsSpan(cut)));
        // A known value, independent of the loop above, catches an error that the loop and the
        // helper might share.
        Assert.Equal(0x11E60398u, Adler32.Compute(Encoding.ASCII.GetBytes("Wikipedia")));
    }

    // Split anywhere, including at the ends, the pieces' checksums give the whole one.
    [Fact]
    public void Adler32_of_pieces_combines_to_the_whole()
    {
        var data = new byte[70_000];
        new Random(7).NextBytes(data);
        data.AsSpan(0, 6000).Fill(0xFF);
        uint whole = Adler32.Compute(data);
        // The second piece's length is needed because its b sum was built without the first
        // piece's a. For the bytes 1 and 2, the pieces give a=2, b=2 and a=3, b=3; the whole has a
        // = 2+3-1 = 4 and b = 2+3+1*(2-1) = 6. Cuts at 0 and at the full length leave one piece
        // empty.
        foreach (int cut in new[] { 0, 1, 31, 5552, 65_521, 65_522, data.Length - 1, data.Length })
            Assert.Equal(whole, Adler32.Combine(Adler32.Compute(data.AsSpan(0, cut)), Adler32.Compute(data.AsSpan(cut)), data.Length - cut));
    }

    // The coder returns quietly on a stream cut anywhere in its trailer or last block; the checksum check must
    // catch it, on the one-thread copy of a small stream and the several-thread copy of a large one.
    [Theory]
    [InlineData(10_000)]
    [InlineData(5 << 20)]
    public void Zlib_streams_cut_short_raise_an_error(int size)
    {
        var input = Enumerable.Range(0, size).Select(i => (byte)((i % 251) ^ (i >> 12))).ToArray();
        byte[] packed = ZlibHelper.CompressBytes(input, 6);
        Assert.Equal(input, ZlibHelper.DeCompressBytes(packed));
        // The trailer is a 4-byte Adler-32, so cuts of 1 to 4 remove only checksum bytes, while
        // longer ones also reach into the compressed data.
        foreach (int cut in new[] { 1, 2, 3, 4, 5, 6, 100 })
            Assert.Throws<InvalidDataException>(() => ZlibHelper.DeCompressBytes(packed[..^cut]));
    }

    [Theory]
    [MemberData(nameof(ZlibInputs))]
    public void Zlib_round_trip(byte[] input)
    {
        foreach (int level in new[] { 0, 1, 6, 9 })
        {
            byte[] packed = ZlibHelper.CompressBytes(input, level);
            Assert.Equal(0x78, packed[0]);                       // zlib header, deflate with a 32 KB window
            // For example, the header 0x789C is 30876, which is 996 times 31.
            Assert.Equal(0, ((packed[0] << 8) | packed[1]) % 31);  // header check bits
            Assert.Equal(input, ZlibHelper.DeCompressBytes(packed));
        }
    }

    // Streams written by the reference zlib at its default level.
    [Theory]
    [InlineData("789CCB48CDC9C90700062C0215", "hello")]
    [InlineData("789C030000000001", "")]
    public void Zlib_reads_a_stream_made_elsewhere(string hex, string expected) =>
        Assert.Equal(expected, Encoding.ASCII.GetString(ZlibHelper.DeCompressBytes(Convert.FromHexString(hex))));

    [Theory]
    [InlineData("damaged data")]
    [InlineData("bad checksum")]
    [InlineData("truncated")]
    [InlineData("not zlib")]
    public void Zlib_damaged_streams_raise_an_error(string damage)
    {
        byte[] packed = ZlibHelper.CompressBytes(Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("abcdef", 1000))), 6);
        // The last byte belongs to the Adler-32 trailer, so damage there leaves the compressed
        // data intact and only the checksum comparison can notice. The plain text starts with 'p',
        // 0x70, whose low four bits are 0 and not the 8 that stands for deflate.
        byte[] bad = damage switch
        {
            "damaged data" => Damage(packed, packed.Length / 2),
            "bad checksum" => Damage(packed, packed.Length - 1),
            "truncated" => packed[..(packed.Length / 2)],
            _ => Encoding.ASCII.GetBytes("plain text, not a zlib stream"),
        };
        Assert.ThrowsAny<InvalidDataException>(() => ZlibHelper.DeCompressBytes(bad));
    }

    /// <summary>
    /// Works on a copy, and since the mask is not zero the chosen byte is sure to change.
    /// </summary>
    private static byte[] Damage(byte[] data, int at)
    {
        var copy = (byte[])data.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void Zlib_level_out_of_range_is_refused(int level) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ZlibHelper.CompressBytes([1, 2], level));

    [Fact]
    public void Memory_stream_fields_are_little_endian()
    {
        using var stream = new MMO_MemoryStream();
        stream.WriteUShort(0x1234);
        stream.WriteBool(true);
        stream.WriteBool(false);
        stream.WriteByte(2);
        stream.WriteByte(0xAB);
        Assert.Equal(new byte[] { 0x34, 0x12, 1, 0, 2, 0xAB }, stream.ToArray());

        // Reading and writing share one position, which stands at 6 after the writes.
        stream.Position = 0;
        Assert.Equal(0x1234, stream.ReadUShort());
        Assert.True(stream.ReadBool());
        Assert.False(stream.ReadBool());
        Assert.False(stream.ReadBool());      // 2 is not 1
        Assert.Equal(0x00AB, stream.ReadUShort()); // last byte: low half, high half 0
        // Reading at the end of the stream gives 0 and does not throw.
        Assert.Equal(0, stream.ReadUShort());
    }

    /// <summary>
    /// The limit is inclusive: output of exactly that size passes and one byte more fails. Zero is
    /// a real limit that still accepts an empty result.
    /// </summary>
    [Theory]
    [InlineData(4096, 4096, true)]
    [InlineData(4096, 4095, false)]
    [InlineData(1 << 20, 1000, false)]
    [InlineData(0, 0, true)]
    [InlineData(65_536, 65_536, true)]
    [InlineData(65_537, 65_536, false)]
    [InlineData(3 << 20, 3 << 20, true)]
    [InlineData((3 << 20) + 1, 3 << 20, false)]
    public void Inflating_stops_at_the_limit(int size, int limit, bool fits)
    {
        var packed = ZlibHelper.CompressBytes(new byte[size], 9);
        if (fits)
        {
            Assert.Equal(size, ZlibHelper.DeCompressBytes(packed, limit).Length);
            return;
        }
        var e = Assert.Throws<InvalidDataException>(() => ZlibHelper.DeCompressBytes(packed, limit));
        // The message must name the limit in plain digits, whatever the current culture is.
        Assert.Contains(limit.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Message);
    }
}
