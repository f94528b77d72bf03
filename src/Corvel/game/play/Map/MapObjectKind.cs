namespace Corvel.Play;

/// <summary>The things a level map places on its track.</summary>
public enum MapObjectKind
{
    Cubes,
    Wall,
    Floor,
    Bridge,
    Puddle,
    Crystal,
    Magnet,
    SpeedPad,
    Checkpoint,
    Turntable,
}
