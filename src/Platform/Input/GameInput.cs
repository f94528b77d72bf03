using System.Numerics;

namespace Platform.Input;

/// <summary>
/// This frame's input. Button 0 is the primary pointer (left mouse button or the first finger); positions are
/// window pixels from the bottom-left corner, y upwards.
/// </summary>
public static class GameInput
{
    private static InputState State => Engine.Current.Input;

    public static Vector2 MousePosition => State.PointerPosition;
    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerDown;
    public static bool GetMouseButton(int button) => button == 0 && State.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && State.PointerUp;
    public static int TouchCount => State.TouchCount;
    /// <summary>Mouse wheel notches this frame.</summary>
    public static float MouseScrollDelta => State.ScrollDelta;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    /// <summary>The characters typed this frame, in order.</summary>
    public static IReadOnlyList<char> TypedChars => State.TypedChars;
    /// <summary>True on the frame the back key (Escape) went down.</summary>
    public static bool BackKeyDown => State.GetKeyDown(KeyCode.Escape);
}
