namespace Platform.Input;

/// <summary>
/// What the game's own keys do, for the developer tools to show (the log viewer names them in its header).
/// One meaning per key; setting a key again replaces it.
/// </summary>
public static class KeyHints
{
    private static readonly SortedDictionary<KeyCode, string> s_Hints = new();

    public static void Set(KeyCode key, string meaning)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(meaning);
        lock (s_Hints) s_Hints[key] = meaning;
    }

    public static void Clear()
    {
        lock (s_Hints) s_Hints.Clear();
    }

    /// <summary>"F2 framework lab" and the like, joined by three spaces; empty without hints.</summary>
    public static string Describe()
    {
        lock (s_Hints) return string.Join("   ", s_Hints.Select(h => $"{h.Key} {h.Value}"));
    }
}
