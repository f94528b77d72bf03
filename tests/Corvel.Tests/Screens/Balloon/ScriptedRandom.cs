namespace Corvel.Tests.Screens.Balloon;

/// <summary>A random source that hands out the given draws in turn (then the last one again) and records each bound it was asked for.</summary>
internal sealed class ScriptedRandom(params int[] draws) : Random
{
    private int m_Next;

    public List<int> Bounds { get; } = new();

    public override int Next(int maxValue)
    {
        Bounds.Add(maxValue);
        if (draws.Length == 0) return 0;
        return draws[Math.Min(m_Next++, draws.Length - 1)];
    }
}
