namespace Corvel.Core;

/// <summary>Remembers how to forget every singleton created in this process, so tests can start clean.</summary>
internal static class SingletonRegistry
{
    private static readonly object s_Lock = new();
    private static readonly List<Action> s_Clears = new();

    public static void Register(Action clear)
    {
        lock (s_Lock)
            s_Clears.Add(clear);
    }

    public static void ClearAll()
    {
        Action[] clears;
        lock (s_Lock)
        {
            clears = s_Clears.ToArray();
            s_Clears.Clear();
        }
        foreach (var clear in clears)
            clear();
    }
}
