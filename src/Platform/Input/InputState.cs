using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Input as seen by one frame. Screen positions are window pixels with the origin at the bottom-left corner
/// and y growing upwards; every screen/world conversion of the platform uses this convention. On the
/// desktop the primary pointer (left mouse button) also reads as touch 0.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = 32;
    private readonly bool[] m_Held = new bool[KeyCount];
    private readonly bool[] m_WasHeld = new bool[KeyCount];
    private bool m_PointerWasHeld;
    private Vector2 m_PreviousPosition;
    private Touch m_Touch;
    // Characters typed this frame, in order; a frame rarely sees more than a few.
    private readonly List<char> m_Typed = new();

    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public int TouchCount { get; private set; }

    /// <summary>Mouse wheel movement this frame in notches; positive away from the user (scrolls content down into view from above).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Called by a source during a poll; a frame without a call reads no wheel movement.</summary>
    public void SetScroll(float delta) => ScrollDelta = delta;

    /// <summary>Called by a source during a poll.</summary>
    public void SetPointer(bool held, Vector2 position)
    {
        PointerHeld = held;
        PointerPosition = position;
    }

    public void SetPointerPosition(Vector2 position) => PointerPosition = position;

    /// <summary>Called by a source during a poll.</summary>
    public void SetKey(KeyCode key, bool held) => m_Held[(int)key] = held;

    /// <summary>Called by a source during a poll: one character typed this frame (text input, after the keyboard layout).</summary>
    public void AddTypedChar(char c) => m_Typed.Add(c);

    /// <summary>The characters typed this frame, in order (empty on most frames).</summary>
    public IReadOnlyList<char> TypedChars => m_Typed;

    public bool GetKey(KeyCode key) => m_Held[(int)key];
    public bool GetKeyDown(KeyCode key) => m_Held[(int)key] && !m_WasHeld[(int)key];
    public bool GetKeyUp(KeyCode key) => !m_Held[(int)key] && m_WasHeld[(int)key];

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {TouchCount} touches this frame.");
        return m_Touch;
    }

    /// <summary>
    /// Hides the pointer from the game for this frame: no press, hold, release or touch. A filter that keeps doing
    /// this for a whole gesture makes the game see none of it, not even a press when the hiding stops.
    /// </summary>
    public void SuppressPointer()
    {
        PointerHeld = false;
        PointerDown = false;
        PointerUp = false;
        TouchCount = 0;
    }

    internal void BeginFrame()
    {
        Array.Copy(m_Held, m_WasHeld, KeyCount);
        m_Typed.Clear();
        m_PointerWasHeld = PointerHeld;
        m_PreviousPosition = PointerPosition;
        ScrollDelta = 0f;
    }

    /// <summary>Derives the edges and the synthesised touch once the source has written this frame's state.</summary>
    internal void EndPoll()
    {
        PointerDown = PointerHeld && !m_PointerWasHeld;
        PointerUp = !PointerHeld && m_PointerWasHeld;
        if (PointerHeld || PointerUp)
        {
            var delta = PointerDown ? Vector2.Zero : PointerPosition - m_PreviousPosition;
            var phase = PointerDown ? TouchPhase.Began
                : PointerUp ? TouchPhase.Ended
                : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            m_Touch = new Touch(0, PointerPosition, delta, phase);
            TouchCount = 1;
        }
        else
        {
            TouchCount = 0;
        }
    }
}
