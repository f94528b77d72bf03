namespace Platform.Input;

/// <summary>Fills the input state at the start of each frame: the window's devices, or a script.</summary>
public interface IInputSource
{
    /// <summary>Writes the pointer and keys as they are for frame <paramref name="frame"/> (1 for the first frame).</summary>
    void Poll(InputState state, int frame);
}
