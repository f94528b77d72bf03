namespace Platform.UI;

/// <summary>A list of listeners called in the order they were added; a listener that throws is logged and the rest still run.</summary>
public sealed class UiEvent
{
    private readonly List<Action> m_Listeners = new();

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action listener) => m_Listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => m_Listeners.Remove(listener);

    public void RemoveAllListeners() => m_Listeners.Clear();

    public void Invoke()
    {
        for (int i = 0; i < m_Listeners.Count; i++)
        {
            try { m_Listeners[i](); }
            catch (Exception e) { Platform.Diagnostics.ConsoleLog.LogException(e); }
        }
    }
}
