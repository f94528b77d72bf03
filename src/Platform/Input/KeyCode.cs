namespace Platform.Input;

/// <summary>The keys the game and its tools read. Escape is the back key.</summary>
public enum KeyCode
{
    None,
    Escape,
    Space,
    Return,
    Backspace,
    Tab,
    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,
    A,
    D,
    P,
    R,
    S,
    W,
    F1,
    F2,
    F12,
    /// <summary>The ` key, left of 1 on most layouts.</summary>
    BackQuote,
}
