namespace Corvel.Core;

/// <summary>A growable memory stream with little-endian 16-bit and boolean fields.</summary>
public sealed class MMO_MemoryStream : MemoryStream
{
    public MMO_MemoryStream() { }

    public MMO_MemoryStream(byte[] buffer) : base(buffer) { }

    /// <summary>Two bytes, low first; a missing second byte reads as 0.</summary>
    public ushort ReadUShort()
    {
        int low = ReadByte();
        int high = ReadByte();
        return (ushort)((low < 0 ? 0 : low) | ((high < 0 ? 0 : high) << 8));
    }

    public void WriteUShort(ushort value)
    {
        WriteByte((byte)value);
        WriteByte((byte)(value >> 8));
    }

    /// <summary>True exactly when the byte read is 1.</summary>
    public bool ReadBool() => ReadByte() == 1;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);
}
