/*
 * Tests FontCollection, which recognises font collections, takes single fonts out of them and
 * decides whether a file is a whole font. Collect builds a collection from font files and Tables
 * reads a font back into its tables, so a font can be compared before and after the round trip.
 * Header makes tiny fonts with chosen and possibly false values for the checks on damaged data.
 * All numbers in these formats are big-endian, and the tests that need the DejaVu system font pass
 * without checking anything when it is not installed.
 */
using System.Buffers.Binary;

namespace Platform.Tests.Backends.Raylib;

public class FontCollectionTests
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>A collection of the given fonts: each font file copied whole, its table offsets made absolute.</summary>
    internal static byte[] Collect(params byte[][] fonts)
    {
        // Twelve fixed bytes, then a four-byte offset per font: with two fonts the first one
        // starts at byte 20.
        int header = 12 + 4 * fonts.Length;
        var result = new List<byte>(new byte[header]);
        BinaryPrimitives.WriteUInt32BigEndian(CollectionsMarshalSpan(result, 0, 4), 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(CollectionsMarshalSpan(result, 4, 4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(CollectionsMarshalSpan(result, 8, 4), (uint)fonts.Length);
        for (int f = 0; f < fonts.Length; f++)
        {
            int at = result.Count;
            BinaryPrimitives.WriteUInt32BigEndian(CollectionsMarshalSpan(result, 12 + 4 * f, 4), (uint)at);
            // The offsets are changed in a copy, because the caller compares its own arrays with
            // the result later and may pass the same array twice.
            var copy = (byte[])fonts[f].Clone();
            int tables = BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(4));
            for (int t = 0; t < tables; t++)
            {
                var field = copy.AsSpan(12 + 16 * t + 8);
                // Offsets in a font file count from its own start, in a collection from the start
                // of the whole: a table at 300 in a font placed at 1000 becomes 1300.
                BinaryPrimitives.WriteUInt32BigEndian(field, BinaryPrimitives.ReadUInt32BigEndian(field) + (uint)at);
            }
            result.AddRange(copy);
        }
        return result.ToArray();
    }

    /// <summary>
    /// The span points into the list's current storage, which AddRange may replace, so a new one is
    /// taken for each write and none is kept.
    /// </summary>
    private static Span<byte> CollectionsMarshalSpan(List<byte> list, int start, int length) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list).Slice(start, length);

    private static Dictionary<string, byte[]> Tables(byte[] font)
    {
        var tables = new Dictionary<string, byte[]>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int t = 0; t < count; t++)
        {
            // Records are 16 bytes long and follow the 12-byte header: the tag at 0, the offset at
            // 8, the length at 12.
            var record = font.AsSpan(12 + 16 * t);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            tables[tag] = font.AsSpan(offset, length).ToArray();
        }
        return tables;
    }

    [Fact]
    public void Each_font_of_a_collection_comes_out_with_its_tables_unchanged()
    {
        if (!File.Exists(DejaVu)) return;   // the font the system tests rely on; nothing to compare without it
        var regular = File.ReadAllBytes(DejaVu);
        var bold = File.ReadAllBytes(DejaVu.Replace("DejaVuSans.ttf", "DejaVuSans-Bold.ttf"));
        var collection = Collect(regular, bold);
        Assert.True(FontCollection.IsCollection(collection));
        Assert.False(FontCollection.IsCollection(regular));

        for (int i = 0; i < 2; i++)
        {
            var original = i == 0 ? regular : bold;
            var extracted = FontCollection.Extract(collection, i);
            // The first 12 bytes hold the version, the table count and the search fields, which
            // extraction must leave alone.
            Assert.Equal(original.AsSpan(0, 12).ToArray(), extracted.AsSpan(0, 12).ToArray());
            var expected = Tables(original);
            var actual = Tables(extracted);
            // Sorted on both sides, so the order of the tables does not matter, only which ones
            // there are.
            Assert.Equal(expected.Keys.Order(), actual.Keys.Order());
            foreach (var (tag, data) in expected)
                Assert.True(data.AsSpan().SequenceEqual(actual[tag]), $"table {tag} of font {i} differs");
            Assert.Equal(".ttf", FontCollection.FileType(extracted));
        }
    }

    /// <summary>
    /// Each row breaks one thing: no collection tag, index 1 with a single font, a directory of
    /// five tables in data that ends after 22 bytes, and a table of 256 bytes in 44 bytes of data.
    /// </summary>
    public static TheoryData<string, byte[], int> Broken => new()
    {
        { "not a collection", new byte[64], 0 },
        { "index past the end", [0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 16, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], 1 },
        { "truncated directory", [0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 16, 0, 1, 0, 0, 0, 5], 0 },
        { "table outside the data", [0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 16,
            0, 1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, (byte)'h', (byte)'e', (byte)'a', (byte)'d', 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0], 0 },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_collection_is_refused_with_a_clear_error(string why, byte[] data, int index)
    {
        // Gives null when nothing is thrown, which fails the check below and is reported as "no
        // error".
        var error = Record.Exception(() => FontCollection.Extract(data, index));
        Assert.True(error is InvalidDataException or ArgumentOutOfRangeException, $"{why}: {error?.GetType().Name ?? "no error"}");
    }

    // A one-table font header: version, the table count, then one record whose data lies at offset/length.
    private static byte[] Header(uint version, int tables, uint offset, uint length, int size)
    {
        var data = new byte[size];
        BinaryPrimitives.WriteUInt32BigEndian(data, version);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(4), (ushort)tables);
        // The header and one record take 12 + 16 = 28 bytes; a smaller array, as in the "no
        // tables" row, has no room for the record.
        if (size >= 28)
        {
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(20), offset);
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(24), length);
        }
        return data;
    }

    /// <summary>
    /// The valid rows end exactly at the last byte, 28 + 12 = 40. In the wrapping row, 28 +
    /// 4294967295 becomes 27 in 32 bits and would seem to fit, so the sum must not be taken in 32
    /// bits. Three tables need 60 bytes of directory, more than the 40 there are.
    /// </summary>
    public static TheoryData<string, byte[], bool> Fonts => new()
    {
        { "text", "not a font"u8.ToArray(), false },
        { "empty", [], false },
        { "no tables", Header(0x00010000, 0, 0, 0, 12), false },
        { "directory past the end", Header(0x00010000, 3, 28, 4, 40), false },
        { "table past the end", Header(0x00010000, 1, 28, 100, 40), false },
        { "table length wrapping", Header(0x00010000, 1, 28, uint.MaxValue, 40), false },
        { "unknown version", Header(0x12345678, 1, 28, 4, 40), false },
        { "TrueType", Header(0x00010000, 1, 28, 12, 40), true },
        { "Apple TrueType", Header(0x74727565, 1, 28, 12, 40), true },
        { "CFF outlines", Header(0x4F54544F, 1, 28, 12, 40), true },
    };

    // The font loader follows a file's offsets unchecked, so only a whole font may reach it.
    [Theory]
    [MemberData(nameof(Fonts))]
    public void Only_a_whole_font_file_is_taken_for_a_font(string why, byte[] data, bool whole)
    {
        Assert.True(FontCollection.IsWholeFont(data) == whole, why);
    }

    [Fact]
    public void The_system_fonts_and_the_fonts_taken_out_of_a_collection_are_whole()
    {
        if (!File.Exists(DejaVu)) return;
        var regular = File.ReadAllBytes(DejaVu);
        Assert.True(FontCollection.IsWholeFont(regular));
        // Takes the second font on purpose: its offsets were raised by its position in the
        // collection, and if they were not lowered again they would point past the end of the
        // extracted file.
        Assert.True(FontCollection.IsWholeFont(FontCollection.Extract(Collect(regular, regular), 1)));
    }
}
