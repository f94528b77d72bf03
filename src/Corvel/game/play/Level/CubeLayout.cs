namespace Corvel.Play;

/// <summary>How a group of map cubes is laid out from its first cube.</summary>
public enum CubeLayout
{
    /// <summary>One after another along the track.</summary>
    Along,
    /// <summary>Side by side across the track.</summary>
    Across,
    /// <summary>On top of each other.</summary>
    Stack,
}
