using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corvel.Core;

/// <summary>
/// The table-driven Modbus checksum (reflected polynomial 0x8005, start 0xFFFF, no final XOR), returned
/// with its two bytes swapped: "123456789" gives 0x374B.
/// </summary>
public static class Crc16
{
    // High and low bytes of the standard table of the reflected polynomial: the two-register form of the routine.
    public static readonly byte[] auchCRCHi = new byte[256];
    public static readonly byte[] auchCRCLo = new byte[256];

    // The same checksum eight bytes at a time (slicing-by-8): table k advances a byte through k more zero bytes.
    private static readonly ushort[] s_Slices = new ushort[8 * 256];

    static Crc16()
    {
        for (int i = 0; i < 256; i++)
        {
            int crc = i;
            for (int bit = 0; bit < 8; bit++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xA001 : crc >> 1;
            auchCRCHi[i] = (byte)crc;
            auchCRCLo[i] = (byte)(crc >> 8);
            s_Slices[i] = (ushort)crc;
        }
        for (int k = 1; k < 8; k++)
        {
            for (int i = 0; i < 256; i++)
            {
                ushort previous = s_Slices[(k - 1) * 256 + i];
                s_Slices[k * 256 + i] = (ushort)((previous >> 8) ^ s_Slices[previous & 0xFF]);
            }
        }
    }

    public static ushort CalculateCrc16(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        return CalculateCrc16(buffer.AsSpan());
    }

    public static ushort CalculateCrc16(ReadOnlySpan<byte> buffer)
    {
        ref ushort t = ref MemoryMarshal.GetArrayDataReference(s_Slices);
        uint crc = 0xFFFF;
        while (buffer.Length >= 8)
        {
            ulong v = BinaryPrimitives.ReadUInt64LittleEndian(buffer) ^ crc;
            crc = (uint)(Unsafe.Add(ref t, 7 * 256 + (int)(v & 0xFF))
                ^ Unsafe.Add(ref t, 6 * 256 + (int)((v >> 8) & 0xFF))
                ^ Unsafe.Add(ref t, 5 * 256 + (int)((v >> 16) & 0xFF))
                ^ Unsafe.Add(ref t, 4 * 256 + (int)((v >> 24) & 0xFF))
                ^ Unsafe.Add(ref t, 3 * 256 + (int)((v >> 32) & 0xFF))
                ^ Unsafe.Add(ref t, 2 * 256 + (int)((v >> 40) & 0xFF))
                ^ Unsafe.Add(ref t, 1 * 256 + (int)((v >> 48) & 0xFF))
                ^ Unsafe.Add(ref t, (int)(v >> 56)));
            buffer = buffer[8..];
        }
        foreach (byte b in buffer)
            crc = (crc >> 8) ^ Unsafe.Add(ref t, (int)((crc ^ b) & 0xFF));
        // The two-register routine keeps the low byte of the standard value in its first register.
        return (ushort)((crc << 8) | (crc >> 8));
    }

    /// <summary>The byte-at-a-time two-register routine, kept as the reference the fast path is checked against.</summary>
    internal static ushort CalculateCrc16Reference(ReadOnlySpan<byte> buffer)
    {
        byte hi = 0xFF;
        byte lo = 0xFF;
        foreach (byte b in buffer)
        {
            int index = hi ^ b;
            hi = (byte)(lo ^ auchCRCHi[index]);
            lo = auchCRCLo[index];
        }
        return (ushort)((hi << 8) | lo);
    }
}
