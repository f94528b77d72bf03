using BenchmarkDotNet.Running;

// Run all with: dotnet run -c Release --project bench/Corvel.Bench -- --filter '*'
// What the world costs a level-10 window frame, paired in one process: -- --world-pairs
if (args is ["--world-pairs"])
{
    Corvel.Bench.Screens.WorldCostPairs.Run();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
