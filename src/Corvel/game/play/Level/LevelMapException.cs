namespace Corvel.Play;

/// <summary>A level map file that cannot be read or does not make a playable level.</summary>
public sealed class LevelMapException : Exception
{
    public LevelMapException(string message) : base(message) { }
    public LevelMapException(string message, Exception inner) : base(message, inner) { }
}
