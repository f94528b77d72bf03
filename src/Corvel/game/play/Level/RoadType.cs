namespace Corvel.Play;

/// <summary>The shape of a track: which key point set a level map is built for.</summary>
public enum RoadType
{
    Line = 0,
    Left = 1,
    Right = 2,
    LeftAndRight = 3,
    RightAndLeft = 4,
}
