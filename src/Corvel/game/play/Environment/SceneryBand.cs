namespace Corvel.Play;

/// <summary>How far from the track a piece of scenery stands, which decides what may stand there.</summary>
public enum SceneryBand
{
    /// <summary>Just off the track: small things that never hide the runner.</summary>
    Verge,
    /// <summary>A few units out: trees, cacti, low buildings.</summary>
    Near,
    /// <summary>Out to the fog: big things, water, towers.</summary>
    Far,
}
