using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Corvel.Bench.Lua;

/// <summary>
/// One round per iteration, a fixed number of them, with tiered PGO off; the summary gains a column for each
/// pass (see <see cref="LuaArrayRounds"/>).
/// </summary>
internal sealed class LuaArrayPairedConfig : ManualConfig
{
    public const int Rounds = 60;

    public LuaArrayPairedConfig()
    {
        AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithWarmupCount(5).WithIterationCount(Rounds)
            .WithInvocationCount(1).WithUnrollFactor(1).WithEnvironmentVariables(LuaArrayJobsConfig.PgoOff));
        foreach (var pass in LuaArrayRounds.Passes) AddColumn(new LuaArrayPassColumn(pass));
    }
}
