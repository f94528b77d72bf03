namespace Corvel.Play;

/// <summary>The staircase after the finish line: each step one cube higher than the one before.</summary>
public sealed class SprintArea
{
    /// <summary>Distance from the finish line to the first step.</summary>
    public float Gap { get; set; } = 1f;

    public int Steps { get; set; } = 6;

    public float StepLength { get; set; } = 0.6f;

    /// <summary>Multiplier of the first step; each following step adds one.</summary>
    public int FirstMultiplier { get; set; } = 1;

    /// <summary>Length of the platform past the last step that carries the "GameOver" marker.</summary>
    public float RunOut { get; set; } = 1.5f;
}
