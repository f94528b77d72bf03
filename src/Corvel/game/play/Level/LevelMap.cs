namespace Corvel.Play;

/// <summary>A level map as authored: its road type, track, finish line, sprint area and objects.</summary>
public sealed class LevelMap
{
    public string Name { get; set; } = "";

    /// <summary>What the level adds to the ones before it (shown to nobody; keeps the authoring honest).</summary>
    public string Teaches { get; set; } = "";

    public RoadType RoadType { get; set; }

    /// <summary>Distance that fills the progress bar; 0 means up to the finish line.</summary>
    public float TotalLength { get; set; }

    public List<TrackPiece> Track { get; set; } = [];

    /// <summary>Distance of the finish line from the start.</summary>
    public float Finish { get; set; }

    public SprintArea Sprint { get; set; } = new();

    public List<MapObject> Objects { get; set; } = [];

    /// <summary>Where the first sprint step begins.</summary>
    public float SprintStart => Finish + Sprint.Gap;

    /// <summary>Where the "GameOver" marker begins, past the last step.</summary>
    public float SprintStepsEnd => SprintStart + Sprint.Steps * Sprint.StepLength;

    /// <summary>The end of the sprint area.</summary>
    public float SprintEnd => SprintStepsEnd + Sprint.RunOut;

    public float ProgressLength => TotalLength > 0f ? TotalLength : Finish;
}
