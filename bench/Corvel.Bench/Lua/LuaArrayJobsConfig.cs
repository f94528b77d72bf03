using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace Corvel.Bench.Lua;

/// <summary>The Lua array benchmarks run with tiered PGO off, as the game's executable does.</summary>
internal sealed class LuaArrayJobsConfig : ManualConfig
{
    public static readonly EnvironmentVariable PgoOff = new("DOTNET_TieredPGO", "0");

    // A pass takes 1 to 40 ms and is compiled optimised at its first call: a short warm-up settles the caches.
    public LuaArrayJobsConfig() => AddJob(Job.Default.WithWarmupCount(4).WithIterationCount(15).WithEnvironmentVariables(PgoOff));
}
