/*
 * Builds one megabyte of reproducible data once, then times a checksum over it and a
 * compress-and-inflate round trip.
 */
using BenchmarkDotNet.Attributes;
using Corvel.Core;

namespace Corvel.Bench.Core;

/// <summary>Checksum and zlib round trip of 1 MB of game-like data (repetitive with noise).</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class ByteHelperBench
{
    private const int Size = 1 << 20;
    private byte[] m_Data = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        m_Data = new byte[Size];
        // In each 64-byte block the first 48 bytes follow i % 13 and the last 16 are noise: index
        // 20 gives 7, index 50 a random byte.
        for (int i = 0; i < Size; i++)
            m_Data[i] = (byte)(i % 64 < 48 ? i % 13 : random.Next(256));
    }

    [Benchmark]
    public ushort Crc16_1MB() => Crc16.CalculateCrc16(m_Data);

    [Benchmark]
    public int Zlib_round_trip_1MB_level1() => ZlibHelper.DeCompressBytes(ZlibHelper.CompressBytes(m_Data, 1)).Length;
}
