/*
 * Keeps listeners in a list and passes each the invoked value in turn, catching exceptions per
 * listener so one failure does not stop the others.
 */
namespace Platform.UI;

/// <summary>A list of listeners taking one argument; see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> m_Listeners = new();

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action<T> listener) => m_Listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => m_Listeners.Remove(listener);

    public void RemoveAllListeners() => m_Listeners.Clear();

    public void Invoke(T value)
    {
        // The count is read again each pass, so a listener added during the call also runs.
        for (int i = 0; i < m_Listeners.Count; i++)
        {
            try { m_Listeners[i](value); }
            catch (Exception e) { Platform.Diagnostics.ConsoleLog.LogException(e); }
        }
    }
}
