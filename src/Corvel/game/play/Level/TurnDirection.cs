namespace Corvel.Play;

/// <summary>Which way a 90-degree curve of the track turns.</summary>
public enum TurnDirection
{
    Left,
    Right,
}
