namespace Platform.Input;

/// <summary>
/// Sees each frame's input right after the poll, before any game code, and may take the pointer away from the
/// game (for example an overlay drawn over the game that handles its own presses).
/// </summary>
public interface IInputFilter
{
    void Filter(InputState state);
}
