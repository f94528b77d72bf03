using BenchmarkDotNet.Attributes;
using Corvel.Lua;
using KeraLua;

namespace Corvel.Bench.Lua;

/// <summary>
/// Reading and writing (+1) every element of a pinned 1,000,000-element Lua array: straight through the table's
/// memory (one element at a time, and in runs), against the interpreter's API (lua_rawgeti and lua_rawseti).
/// Goal: the pinned access at least 15 times faster.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MinColumn]
public class LuaArrayAccessBench
{
    private const int Count = 1_000_000;
    private NLua.Lua m_Env = null!;
    private LuaBinder m_Binder = null!;
    private LuaArrAccess64 m_Access = null!;
    private KeraLua.Lua m_State = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Env = new NLua.Lua();
        m_Binder = new LuaBinder(m_Env.State);
        LuaApi.ExposeFramework(m_Binder, new LuaManager());
        LuaArrAccessAPI.RegisterPinFunc(m_Env.State.Handle);
        m_State = m_Env.State;
        m_Access = new LuaArrAccess64();
        m_Binder.Push(m_State, m_Access);
        m_State.SetGlobal("access");
        m_Env.DoString($"data = {{}} for i = 1, {Count} do data[i] = i end lua_safe_pin_bind(data, access)");
        if (m_Access.GetArrayCapacity() < Count) throw new InvalidOperationException("the table is not pinned");
        // The baseline works on the table at the top of the stack.
        m_State.GetGlobal("data");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Access.OnGC();
        m_Binder.Detach();
        m_Env.Dispose();
    }

    [Benchmark]
    public long Pinned()
    {
        var access = m_Access;
        long sum = 0;
        for (int i = 1; i <= Count; i++)
        {
            long v = access.GetLong(i);
            access.SetLong(i, v + 1);
            sum += v;
        }
        return sum;
    }

    /// <summary>The same work in runs of 256 elements: each run read, changed and written back.</summary>
    [Benchmark]
    public long PinnedRuns()
    {
        var access = m_Access;
        Span<long> run = stackalloc long[256];
        long sum = 0;
        for (int start = 1; start <= Count; start += run.Length)
        {
            var part = run[..Math.Min(run.Length, Count - start + 1)];
            access.GetLongs(start, part);
            for (int k = 0; k < part.Length; k++)
            {
                long v = part[k];
                part[k] = v + 1;
                sum += v;
            }
            access.SetLongs(start, part);
        }
        return sum;
    }

    /// <summary>The floor: the same work through the array pointer read once, with no checks at all.</summary>
    [Benchmark]
    public unsafe long Unchecked()
    {
        var slots = (LuaTValue64*)((LuaTableRawDef*)m_Access.TableRawPtr)->array;
        long sum = 0;
        for (int i = 0; i < Count; i++)
        {
            long v = slots[i].i;
            slots[i].i = v + 1;
            slots[i].tt = LuaTValue64.IntegerTag;
            sum += v;
        }
        return sum;
    }

    [Benchmark(Baseline = true)]
    public long RawGetRawSet()
    {
        var s = m_State;
        long sum = 0;
        for (int i = 1; i <= Count; i++)
        {
            s.RawGetInteger(-1, i);
            long v = s.ToInteger(-1);
            s.Pop(1);
            s.PushInteger(v + 1);
            s.RawSetInteger(-2, i);
            sum += v;
        }
        return sum;
    }
}
