using BenchmarkDotNet.Attributes;

namespace Corvel.Bench.Lua;

/// <summary>
/// The passes of <see cref="LuaArrayAccessBench"/> timed in the same rounds (<see cref="LuaArrayRounds"/>): one
/// operation is one round of all five. The columns give each pass's median and, in brackets, its speed-up
/// over the baseline (lua_rawgeti/lua_rawseti in their fastest form) within the same rounds: the fair ratio
/// on a machine whose speed changes. Goal: Pinned at least 15×. Run with
/// <c>dotnet run -c Release --project bench/Corvel.Bench -- --filter '*LuaArrayAccessPairedBench*'</c>.
/// </summary>
[Config(typeof(LuaArrayPairedConfig))]
public class LuaArrayAccessPairedBench
{
    private LuaArrayPasses m_Passes = null!;
    private LuaArrayRounds m_Rounds = null!;

    [GlobalSetup]
    public void Setup()
    {
        LuaArrayRounds.Clear();
        m_Passes = new LuaArrayPasses();
        m_Rounds = new LuaArrayRounds(m_Passes);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The warm-up rounds come first: only the measured ones count.
        Console.WriteLine(m_Rounds.Write(LuaArrayPairedConfig.Rounds));
        m_Passes.Dispose();
    }

    [Benchmark(Description = "one round of the five passes")]
    public long Round() => m_Rounds.Round();
}
