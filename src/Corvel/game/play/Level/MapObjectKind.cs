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
    /// <summary>A line of crystals, one per position, laid out like a cube group.</summary>
    Crystals,
    Magnet,
    SpeedPad,
    Checkpoint,
    Turntable,
}
