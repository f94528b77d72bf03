using BenchmarkDotNet.Running;

// Run all with: dotnet run -c Release --project bench/Corvel.Bench -- --filter '*'
// What the world costs a level-10 window frame, paired in one process: -- --world-pairs
if (args is ["--world-pairs"])
{
    Corvel.Bench.Screens.WorldCostPairs.Run();
    return;
}
// The six skinned characters' paired cost, quickly: -- --skin-pairs N [PICTURE.png]
if (args is ["--skin-pairs", var count, ..] && args.Length <= 3)
{
    Corvel.Bench.Play.SkinnedCharactersPairs.Run(int.Parse(count, System.Globalization.CultureInfo.InvariantCulture), args.Length == 3 ? args[2] : null);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
