/*
 * Exercises the LuaJIT table access on hand-built tables in native memory. Int and Double encode
 * slot words, and Table writes them behind a table header and pins an access object to it.
 * AutoDetectArch then works out from the probe's known values how integers are stored, and that
 * choice is kept in the static LuaJitType, where it also governs other access objects.
 */
using System.Runtime.InteropServices;
using Corvel.Lua;
using Platform.Diagnostics;

namespace Corvel.Tests.Lua;

/// <summary>
/// No LuaJIT runtime is at hand, so these tests lay out memory as LuaJIT lays out a table (the array pointer at
/// byte 16, asize at byte 48, 8-byte slots) in each number encoding.
/// </summary>
public sealed unsafe class LuaJitArrAccessTests : IDisposable
{
    /// <summary>
    /// The access objects hold raw pointers into these blocks, so they are freed only in Dispose,
    /// after the test body has finished.
    /// </summary>
    private readonly List<IntPtr> m_Blocks = [];
    private readonly List<string> m_Log = [];

    public LuaJitArrAccessTests()
    {
        // The detected arrangement is static and would otherwise carry over from an earlier test.
        LuaJitType.Reset();
        ConsoleLog.MessageLogged += Capture;
    }

    public void Dispose()
    {
        // The event is static, so a handler left attached would keep this instance alive and go on
        // collecting messages.
        ConsoleLog.MessageLogged -= Capture;
        foreach (var block in m_Blocks) NativeMemory.Free((void*)block);
        LuaJitType.Reset();
    }

    private void Capture(string message, string stackTrace, LogType type) => m_Log.Add(message);

    public enum Encoding { Default, Lj64NoGc64, Gc64, DoublesOnly }

    /// <summary>
    /// An integer slot has a tag in its upper bits and the value in its low 32 bits: 32167 is
    /// 0x7DA7, giving 0xFFFFFFF200007DA7 for Default and 0xFFF9000000007DA7 for Gc64. The cast to
    /// uint stops a negative value from spreading its sign into the tag. DoublesOnly has no tag and
    /// stores the number as a double.
    /// </summary>
    private static ulong Int(int value, Encoding encoding) => encoding switch
    {
        Encoding.Default => ((ulong)unchecked((uint)-14) << 32) | (uint)value,
        Encoding.Lj64NoGc64 => ((ulong)unchecked((uint)-65537) << 32) | (uint)value,
        Encoding.Gc64 => unchecked((ulong)(-14L << 47)) | (uint)value,
        _ => (ulong)BitConverter.DoubleToInt64Bits(value),
    };

    private static ulong Double(double value) => (ulong)BitConverter.DoubleToInt64Bits(value);

    /// <summary>A table whose array part holds the slots given (slot 0 first).</summary>
    private LuaJitArrAccess Table(params ulong[] slots)
    {
        var table = (LuaJitGCtab32*)NativeMemory.AllocZeroed((nuint)sizeof(LuaJitGCtab32));
        // At least one slot is allocated, so a table without slots still gets a valid array
        // pointer.
        var array = (ulong*)NativeMemory.AllocZeroed((nuint)(Math.Max(1, slots.Length) * 8));
        m_Blocks.Add((IntPtr)table);
        m_Blocks.Add((IntPtr)array);
        for (int i = 0; i < slots.Length; i++) array[i] = slots[i];
        table->array = (IntPtr)array;
        table->asize = (uint)slots.Length;
        var access = new LuaJitArrAccess();
        access.OnPin((IntPtr)table);
        return access;
    }

    // The probe a script pins: slot 0 unused, then 32167, 9527.5 and -2000000.
    private LuaJitArrAccess Probe(Encoding encoding) =>
        Table(Double(0), Int(32167, encoding), Double(9527.5), Int(-2000000, encoding));

    [Fact]
    public void A_table_of_asize_4_has_capacity_3_accepts_indexes_0_to_3_and_refuses_4()
    {
        var access = Table(Double(1), Double(2), Double(3), Double(4));
        // Slot 0 counts towards asize but not towards capacity, so four slots give 3, which is
        // also the highest index accepted.
        Assert.Equal(3u, access.GetArrayCapacity());
        for (int i = 0; i <= 3; i++) Assert.Equal(i + 1, access.GetInt(i));
        Assert.Equal("index error 4 3", Assert.Throws<LuaAdapterException>(() => access.GetDouble(4)).Message);
        Assert.Throws<LuaAdapterException>(() => access.SetInt(-1, 0));
        Assert.StartsWith("LuaJitTablePin ", access.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Longs_are_not_supported_and_ints_are_stored_as_doubles()
    {
        var access = Table(Double(1), Double(2));
        // The write is ignored and the slot keeps its 1.0, although GetLong reports 0 for it.
        access.SetLong(0, 99);
        Assert.Equal(0L, access.GetLong(0));
        Assert.Equal(1.0, access.GetDouble(0));
        access.SetInt(1, -7);
        Assert.Equal(-7.0, access.GetDouble(1));
        Assert.Equal(-7, access.GetIntFast(1));
        Assert.Equal(-7.0, access.GetDoubleFast(1));
    }

    [Fact]
    public void Unpinned_access_is_silent()
    {
        var access = new LuaJitArrAccess();
        Assert.False(access.IsValid());
        Assert.Equal(0, access.GetInt(100));
        // Even a negative index passes quietly, since without a pin there is no range to check
        // against.
        access.SetDouble(-5, 1);
        Assert.Equal(0u, access.GetArrayCapacity());
    }

    /// <summary>
    /// Rows one and four hold the same slot words; only the starting GC64 flag differs, and with it
    /// the arrangement reported.
    /// </summary>
    [Theory]
    [InlineData(Encoding.Default, false, "luajit with default arch")]
    [InlineData(Encoding.Lj64NoGc64, false, "luajit with LJ64 + !GC64")]
    [InlineData(Encoding.Gc64, false, "luajit with LJ64 + GC64")]
    [InlineData(Encoding.Default, true, "luajit with LJ32 + !GC64")]
    [InlineData(Encoding.DoublesOnly, false, "luajit with default arch")]
    public void Detection_finds_each_encoding_and_then_reads_its_integers(Encoding encoding, bool startAsGc64, string line)
    {
        LuaJitType.GC64 = startAsGc64;
        var access = Probe(encoding);
        access.AutoDetectArch();

        Assert.Contains(line, m_Log);
        Assert.Equal(32167, access.GetInt(1));
        Assert.Equal(-2000000.0, access.GetDouble(3));
        // This table was never probed, so reading it shows that the detected setting applies
        // beyond the object that found it.
        var other = Table(Int(-5, encoding), Double(-5.75));
        Assert.Equal(-5, other.GetInt(0));
        Assert.Equal(-5, other.GetInt(1));
    }

    [Fact]
    public void An_unknown_encoding_raises()
    {
        // The low halves still hold 32167 and -2000000, but their tag matches none of the
        // encodings above.
        var access = Table(Double(0), 0xFFF0_1234_0000_7DA7UL, Double(9527.5), 0xFFF0_1234_FFE1_7B80UL);
        var error = Assert.Throws<LuaAdapterException>(access.AutoDetectArch);
        Assert.Equal("unknown arch for lua jit, try to modify this function to support it", error.Message);
    }

    [Fact]
    public void The_factory_makes_the_access_of_the_configured_interpreter()
    {
        try
        {
            LuaArrAccessAPI.Init(true);
            Assert.IsType<LuaJitArrAccess>(LuaArrAccessAPI.CreateLuaShareAccess());
            LuaArrAccessAPI.Init(false);
            Assert.IsType<LuaArrAccess64>(LuaArrAccessAPI.CreateLuaShareAccess());
        }
        finally
        {
            // The choice of interpreter is static, so it is put back even after a failed
            // assertion; other tests cast the factory's result to LuaArrAccess64.
            LuaArrAccessAPI.Init(false);
        }
        Assert.Equal("LuaArrAccess Unknown Type", new LuaArrAccess().ToString());
    }
}
