using System.Numerics;
using Platform.Input;
using Raylib_cs;

namespace Platform.Backends.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>Reads the window's mouse and keyboard. The pointer's y is flipped to count from the bottom edge.</summary>
public sealed class WindowInputSource : IInputSource
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] s_Keys =
    {
        (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter),
        (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
        (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
        (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
        (KeyCode.A, KeyboardKey.A), (KeyCode.D, KeyboardKey.D), (KeyCode.P, KeyboardKey.P), (KeyCode.R, KeyboardKey.R),
        (KeyCode.S, KeyboardKey.S), (KeyCode.W, KeyboardKey.W),
        (KeyCode.F1, KeyboardKey.F1), (KeyCode.F2, KeyboardKey.F2), (KeyCode.F12, KeyboardKey.F12),
        (KeyCode.BackQuote, KeyboardKey.Grave),
    };

    public void Poll(InputState state, int frame)
    {
        var mouse = Raylib.GetMousePosition();
        var position = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        // A click shorter than a frame still counts as held for this frame.
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        state.SetPointer(held, position);
        state.SetScroll(Raylib.GetMouseWheelMove());
        foreach (var (key, raylibKey) in s_Keys)
            state.SetKey(key, Raylib.IsKeyDown(raylibKey) || Raylib.IsKeyPressed(raylibKey));
        // Typed text as code points, after the keyboard layout; those outside one UTF-16 unit come as a pair.
        for (int codepoint = Raylib.GetCharPressed(); codepoint > 0; codepoint = Raylib.GetCharPressed())
        {
            if (codepoint > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF) continue;
            foreach (char c in char.ConvertFromUtf32(codepoint))
                state.AddTypedChar(c);
        }
    }
}
