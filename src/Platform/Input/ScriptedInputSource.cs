using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Input from a script, for tests and bots: actions scheduled at given frames, or applied at the next poll.
/// Positions use the bottom-left origin of <see cref="InputState"/>.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly SortedDictionary<int, List<Action<InputState>>> m_Scheduled = new();
    private readonly List<Action<InputState>> m_Next = new();
    private bool m_Held;
    private Vector2 m_Position;
    private readonly HashSet<KeyCode> m_Keys = new();
    private string m_Typed = string.Empty;

    public void PressAt(int frame, Vector2 position) => At(frame, _ => { m_Held = true; m_Position = position; });
    public void MoveAt(int frame, Vector2 position) => At(frame, _ => m_Position = position);
    public void ReleaseAt(int frame) => At(frame, _ => m_Held = false);
    public void KeyDownAt(int frame, KeyCode key) => At(frame, _ => m_Keys.Add(key));
    public void KeyUpAt(int frame, KeyCode key) => At(frame, _ => m_Keys.Remove(key));

    /// <summary>The next frame sees the pointer held at <paramref name="position"/>.</summary>
    public void Press(Vector2 position) => m_Next.Add(_ => { m_Held = true; m_Position = position; });
    public void Move(Vector2 position) => m_Next.Add(_ => m_Position = position);
    public void Release() => m_Next.Add(_ => m_Held = false);
    public void KeyDown(KeyCode key) => m_Next.Add(_ => m_Keys.Add(key));
    public void KeyUp(KeyCode key) => m_Next.Add(_ => m_Keys.Remove(key));
    /// <summary>The next frame sees <paramref name="text"/> typed.</summary>
    public void Type(string text) => m_Next.Add(_ => m_Typed += text);
    /// <summary>The next frame sees the mouse wheel moved by <paramref name="notches"/>.</summary>
    public void Scroll(float notches) => m_Next.Add(state => state.SetScroll(notches));

    public void Poll(InputState state, int frame)
    {
        if (m_Scheduled.Count > 0)
        {
            while (m_Scheduled.Count > 0)
            {
                var first = m_Scheduled.First();
                if (first.Key > frame) break;
                m_Scheduled.Remove(first.Key);
                foreach (var action in first.Value) action(state);
            }
        }
        if (m_Next.Count > 0)
        {
            foreach (var action in m_Next) action(state);
            m_Next.Clear();
        }
        state.SetPointer(m_Held, m_Position);
        foreach (char c in m_Typed)
            state.AddTypedChar(c);
        m_Typed = string.Empty;
        for (var key = KeyCode.None + 1; key <= KeyCode.F12; key++)
            state.SetKey(key, m_Keys.Contains(key));
    }

    private void At(int frame, Action<InputState> action)
    {
        if (!m_Scheduled.TryGetValue(frame, out var list))
            m_Scheduled[frame] = list = new List<Action<InputState>>();
        list.Add(action);
    }
}
