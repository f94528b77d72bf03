using System.Buffers.Binary;

using Platform.UI;
using Platform.Rendering;
namespace Platform.Backends.Raylib;

/// <summary>
/// Takes one font out of a TrueType/OpenType collection (.ttc) as a standalone font file, so that the font
/// loader, which reads only whole single-font files, can use collections such as WenQuanYi Micro Hei or Noto CJK.
/// The font's tables are copied behind a new table directory; their contents are unchanged.
/// </summary>
internal static class FontCollection
{
    private const uint CollectionTag = 0x74746366;   // "ttcf"

    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    /// <summary>The font at <paramref name="index"/> of the collection as a single-font file.</summary>
    public static byte[] Extract(ReadOnlySpan<byte> data, int index = 0)
    {
        if (!IsCollection(data)) throw new InvalidDataException("The data is not a font collection (no 'ttcf' header).");
        uint count = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        if (index < 0 || index >= count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collection holds {count} fonts.");
        int fontOffset = (int)Read(data, 12 + 4 * index, 4);
        int tableCount = (int)Read(data, fontOffset + 4, 2);
        int directorySize = 12 + 16 * tableCount;

        int total = directorySize;
        for (int t = 0; t < tableCount; t++)
            total += Align4((int)Read(data, fontOffset + 12 + 16 * t + 12, 4));
        var result = new byte[total];
        data.Slice(fontOffset, 12).CopyTo(result);   // sfnt version and search fields stay as they are

        int write = directorySize;
        for (int t = 0; t < tableCount; t++)
        {
            int record = fontOffset + 12 + 16 * t;
            int offset = (int)Read(data, record + 8, 4);
            int length = (int)Read(data, record + 12, 4);
            if (offset < 0 || length < 0 || offset + length > data.Length)
                throw new InvalidDataException($"Table {t} of font {index} lies outside the collection.");
            data.Slice(record, 8).CopyTo(result.AsSpan(12 + 16 * t));          // tag and checksum
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(12 + 16 * t + 8), (uint)write);
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(12 + 16 * t + 12), (uint)length);
            data.Slice(offset, length).CopyTo(result.AsSpan(write));
            write += Align4(length);
        }
        return result;
    }

    /// <summary>
    /// True when <paramref name="font"/> is a whole single-font file: a known sfnt version and a table directory
    /// whose tables all lie inside the data. The font loader reads offsets from the file without checking them,
    /// so anything else (a damaged or foreign file) must never reach it.
    /// </summary>
    public static bool IsWholeFont(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return false;
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000u or 0x74727565u or 0x4F54544Fu)) return false;   // 1.0, "true", "OTTO"
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tableCount == 0 || 12L + 16L * tableCount > font.Length) return false;
        for (int t = 0; t < tableCount; t++)
        {
            var record = font.Slice(12 + 16 * t, 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > font.Length) return false;
        }
        return true;
    }

    /// <summary>".otf" for fonts with CFF outlines, ".ttf" for TrueType outlines, as the font loader names them.</summary>
    public static string FileType(ReadOnlySpan<byte> font) =>
        font.Length >= 4 && BinaryPrimitives.ReadUInt32BigEndian(font) == 0x4F54544F ? ".otf" : ".ttf";   // "OTTO"

    private static uint Read(ReadOnlySpan<byte> data, int at, int size)
    {
        if (at < 0 || at + size > data.Length) throw new InvalidDataException("The font collection is truncated.");
        return size == 2 ? BinaryPrimitives.ReadUInt16BigEndian(data[at..]) : BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
    }

    private static int Align4(int n) => (n + 3) & ~3;
}
