namespace Corvel.Play;

/// <summary>The objects of a built map that the game scene gives behaviour to (through <see cref="LevelBuilder.Decorate"/>).</summary>
public enum MapPart
{
    /// <summary>The map's root object.</summary>
    Root,
    Cube,
    Crystal,
    Magnet,
    SpeedPad,
    Checkpoint,
}
