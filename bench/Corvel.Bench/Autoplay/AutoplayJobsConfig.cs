using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Corvel.Bench.Autoplay;

/// <summary>
/// The jobs of the autoplay benchmarks. They run with tiered PGO off, as the executable does: "warm" is a run
/// in a process that has already played some, "cold" the first call in a fresh process, as the executable
/// meets it (code not yet compiled, tables not yet read). "cold-pgo" is the cold case with the runtime's
/// default, tiered PGO on, for comparison.
/// </summary>
internal class AutoplayJobsConfig : ManualConfig
{
    public AutoplayJobsConfig()
    {
        var pgoOff = new EnvironmentVariable("DOTNET_TieredPGO", "0");
        var cold = Job.Default.WithStrategy(RunStrategy.ColdStart).WithLaunchCount(6).WithWarmupCount(0)
            .WithIterationCount(1).WithInvocationCount(1).WithUnrollFactor(1);
        AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithWarmupCount(2).WithIterationCount(12)
            .WithInvocationCount(1).WithUnrollFactor(1).WithEnvironmentVariables(pgoOff).WithId("warm"));
        AddJob(cold.WithEnvironmentVariables(pgoOff).WithId("cold"));
        AddJob(cold.WithId("cold-pgo"));
    }
}
