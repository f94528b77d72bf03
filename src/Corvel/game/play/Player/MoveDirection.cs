namespace Corvel.Play;

/// <summary>World axis along which the run currently goes.</summary>
public enum MoveDirection
{
    ZAxle = 0,
    XAxle = 1,
}
