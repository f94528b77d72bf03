namespace Corvel.Core;

/// <summary>
/// The table-driven Modbus checksum (reflected polynomial 0x8005, start 0xFFFF, no final XOR), returned
/// with its two bytes swapped: "123456789" gives 0x374B.
/// </summary>
public static class Crc16
{
    // High and low bytes of the standard table of the reflected polynomial, built once.
    public static readonly byte[] auchCRCHi = new byte[256];
    public static readonly byte[] auchCRCLo = new byte[256];

    static Crc16()
    {
        for (int i = 0; i < 256; i++)
        {
            int crc = i;
            for (int bit = 0; bit < 8; bit++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xA001 : crc >> 1;
            auchCRCHi[i] = (byte)crc;
            auchCRCLo[i] = (byte)(crc >> 8);
        }
    }

    public static ushort CalculateCrc16(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        return CalculateCrc16(buffer.AsSpan());
    }

    public static ushort CalculateCrc16(ReadOnlySpan<byte> buffer)
    {
        byte hi = 0xFF;
        byte lo = 0xFF;
        var tableHi = auchCRCHi;
        var tableLo = auchCRCLo;
        foreach (byte b in buffer)
        {
            int index = hi ^ b;
            hi = (byte)(lo ^ tableHi[index]);
            lo = tableLo[index];
        }
        return (ushort)((hi << 8) | lo);
    }
}
