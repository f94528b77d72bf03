using System.Runtime.CompilerServices;
using Corvel.Lua;

namespace Corvel.Bench.Lua;

/// <summary>
/// A 1,000,000-element Lua array filled by a script and pinned to an access object, and the passes the array
/// benchmarks time: each reads every element, writes it back plus one and returns the sum of what it read.
/// The passes are compiled fully optimised at their first call (as the tiered code ends up, and with no
/// profile, as the game runs), so no round or iteration times a passing tier-0 or on-stack-replaced loop.
/// </summary>
/// <remarks>
/// The one-element loop is longer than the JIT aligns loops (96 bytes): where its code happens to land moves
/// its time by up to a tenth from one build to another, with no change in the code it runs.
/// </remarks>
internal sealed unsafe class LuaArrayPasses : IDisposable
{
    public const int Count = 1_000_000;
    /// <summary>Values the batched baseline leaves on the stack before it pops them in one go.</summary>
    private const int Batch = 256;

    private readonly NLua.Lua m_Env;
    private readonly LuaBinder m_Binder;
    private readonly LuaArrAccess64 m_Access;
    private readonly KeraLua.Lua m_State;
    private readonly int m_TableIndex;

    public LuaArrayPasses()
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
        // The API passes work on the table at a fixed place on the stack, with room above it for a batch.
        m_State.GetGlobal("data");
        m_TableIndex = m_State.GetTop();
        if (!m_State.CheckStack(Batch + 1)) throw new InvalidOperationException("no stack room for a batch");
    }

    public void Dispose()
    {
        m_Access.OnGC();
        m_Binder.Detach();
        m_Env.Dispose();
    }

    /// <summary>One element at a time through the pinned access.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    /// <summary>Runs of 256 elements through the pinned access: each run read, changed and written back.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    /// <summary>The floor: the array pointer read once, no checks at all.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public long Unchecked()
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

    /// <summary>The interpreter's API as it is usually written: five calls an element (get, convert, pop, push, set).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    /// <summary>
    /// The fastest honest use of the API found: four calls an element (get, convert, push, set), the values
    /// read left on the stack and popped once a batch.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public long RawGetRawSetBatched()
    {
        var s = m_State;
        int table = m_TableIndex;
        long sum = 0;
        for (int start = 1; start <= Count; start += Batch)
        {
            int end = Math.Min(Count, start + Batch - 1);
            for (int i = start; i <= end; i++)
            {
                s.RawGetInteger(table, i);
                long v = s.ToInteger(-1);
                s.PushInteger(v + 1);
                s.RawSetInteger(table, i);
                sum += v;
            }
            s.SetTop(table);
        }
        return sum;
    }
}
