using System.Numerics;

namespace Corvel.Autoplay;

/// <summary>
/// Gets the bot from one run to the next through the screens, as a player would: closes a full-screen ad by
/// its close button, taps the result view's button (the next level after a win, the retry after a loss), and
/// leaves any other screen in the way (the bonus balloon round) with the back key. Only taps and keys: the
/// buttons are found by name and pressed where they are drawn.
/// </summary>
public sealed class ResultScreenPresser
{
    /// <summary>The result views' buttons, in the order they are tried.</summary>
    public static readonly IReadOnlyList<string> ButtonNames = ["btnNextLevel", "btnRetry"];

    // Long enough for the result view to pop in and for its button to take presses.
    private const float PressDelaySeconds = 1.5f;
    // With no result button in sight for this long, another screen is up: the back key leaves it.
    private const float BackKeyDelaySeconds = 3f;

    private float m_WaitedSeconds;
    private bool m_Tapping;
    private bool m_KeyDown;

    /// <summary>Called on each frame the bot waits on a result; taps when there is something to tap.</summary>
    public void Update(PointerDriver pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        if (m_Tapping)
        {
            // The lift, on the frame after the press: together a click on what lies under them.
            pointer.Release();
            m_Tapping = false;
            m_WaitedSeconds = 0f;
            return;
        }
        if (m_KeyDown)
        {
            pointer.ReleaseBackKey();
            m_KeyDown = false;
            m_WaitedSeconds = 0f;
            return;
        }
        m_WaitedSeconds += Time.UnscaledDeltaTime;
        if (m_WaitedSeconds < PressDelaySeconds) return;
        if (CloseAdTarget() is { } close) Tap(pointer, close);
        else if (FindButton() is { } button) Tap(pointer, button.Rect.Center);
        else if (m_WaitedSeconds >= BackKeyDelaySeconds)
        {
            pointer.PressBackKey();
            m_KeyDown = true;
        }
    }

    /// <summary>Starts over for the next result.</summary>
    public void Reset()
    {
        m_WaitedSeconds = 0f;
        m_Tapping = false;
        m_KeyDown = false;
    }

    /// <summary>Where to tap to close a full-screen ad that covers the game, if one does.</summary>
    public static Vector2? CloseAdTarget()
    {
        if (SdkServices.Existing is not { Screen.CoversGame: true }) return null;
        var close = AdOverlayLayout.CloseButton(Screen.Width, Screen.Height);
        // The layout counts from the top of the window, the pointer from the bottom.
        return new Vector2(close.X + close.Width * 0.5f, Screen.Height - (close.Y + close.Height * 0.5f));
    }

    private static (Button Button, Rect Rect)? FindButton()
    {
        foreach (var name in ButtonNames)
        {
            if (SceneObject.Find(name) is not { ActiveInHierarchy: true } obj) continue;
            if (obj.GetComponent<Button>() is not { } button || !button.IsInteractable()) continue;
            return (button, RectTransform.Of(obj).GetWorldRect());
        }
        return null;
    }

    private void Tap(PointerDriver pointer, Vector2 point)
    {
        pointer.Press(point);
        m_Tapping = true;
    }
}
