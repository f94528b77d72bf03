using BenchmarkDotNet.Attributes;

namespace Corvel.Bench.Lua;

/// <summary>
/// Reading and writing (+1) every element of a pinned 1,000,000-element Lua array: straight through the table's
/// memory (one element at a time, and in runs), against the interpreter's API (lua_rawgeti and lua_rawseti,
/// as usually written and in its fastest form, the baseline). Goal: the pinned access at least 15 times faster.
/// Each method runs in a process of its own, at another moment than the others: on a shared machine compare
/// them with <see cref="LuaArrayAccessPairedBench"/>, which times all of them in the same rounds.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MinColumn]
[Config(typeof(LuaArrayJobsConfig))]
public class LuaArrayAccessBench
{
    private LuaArrayPasses m_Passes = null!;

    [GlobalSetup]
    public void Setup() => m_Passes = new LuaArrayPasses();

    [GlobalCleanup]
    public void Cleanup() => m_Passes.Dispose();

    [Benchmark]
    public long Pinned() => m_Passes.Pinned();

    [Benchmark]
    public long PinnedRuns() => m_Passes.PinnedRuns();

    [Benchmark]
    public long Unchecked() => m_Passes.Unchecked();

    [Benchmark]
    public long RawGetRawSet() => m_Passes.RawGetRawSet();

    [Benchmark(Baseline = true)]
    public long RawGetRawSetBatched() => m_Passes.RawGetRawSetBatched();
}
