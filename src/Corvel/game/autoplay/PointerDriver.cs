using System.Numerics;

namespace Corvel.Autoplay;

/// <summary>
/// Plays the pointer through a scripted input source as a finger would: taps, a held press dragged sideways by
/// so many pixels a frame, and a lift and a fresh press in the middle when the drag nears the edge of the
/// screen; and the back key. Everything written here is seen by the next frame's input.
/// </summary>
public sealed class PointerDriver
{
    // The drag stays in the lower middle of the screen, clear of the corner buttons of the HUD.
    private const float DragHeight = 0.35f;
    private const float EdgeMargin = 0.1f;

    private readonly ScriptedInputSource m_Input;
    private Vector2 m_Position;
    private bool m_Held;
    private bool m_Lifted;

    public PointerDriver(ScriptedInputSource input) => m_Input = input ?? throw new ArgumentNullException(nameof(input));

    public bool IsHeld => m_Held;

    public Vector2 Position => m_Position;

    public static Vector2 DragHome => new(Screen.Width * 0.5f, Screen.Height * DragHeight);

    public void Press(Vector2 position)
    {
        m_Position = position;
        m_Held = true;
        m_Lifted = false;
        m_Input.Press(position);
    }

    /// <summary>Puts the back key down; <see cref="ReleaseBackKey"/> on a later frame lifts it.</summary>
    public void PressBackKey() => m_Input.KeyDown(KeyCode.Escape);

    public void ReleaseBackKey() => m_Input.KeyUp(KeyCode.Escape);

    public void Release()
    {
        if (!m_Held) return;
        m_Held = false;
        m_Input.Release();
    }

    /// <summary>
    /// Drags the held pointer sideways by <paramref name="pixels"/>. A drag that would leave the screen lifts
    /// the finger instead and presses again in the middle on the following call; false while it does so.
    /// </summary>
    public bool Drag(float pixels)
    {
        if (m_Lifted || !m_Held)
        {
            Press(DragHome);
            return false;
        }
        float x = m_Position.X + pixels;
        if (x < Screen.Width * EdgeMargin || x > Screen.Width * (1f - EdgeMargin))
        {
            Release();
            m_Lifted = true;
            return false;
        }
        if (pixels == 0f) return true;
        m_Position = new Vector2(x, m_Position.Y);
        m_Input.Move(m_Position);
        return true;
    }
}
