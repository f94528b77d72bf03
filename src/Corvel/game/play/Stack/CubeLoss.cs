namespace Corvel.Play;

/// <summary>What took a cube from the stack; each has its own sound.</summary>
public enum CubeLoss
{
    /// <summary>A wall, a floor or a bridge's side.</summary>
    Obstacle,
    Puddle,
    /// <summary>A multiplier step past the finish line.</summary>
    Step,
}
