namespace Platform.Rendering;

/// <summary>
/// A sky drawn behind a camera's scene, coloured by the direction of view: the horizon colour at and below
/// the horizon, blending into the zenith colour above it. With a <see cref="Ground"/> colour it also draws an
/// endless flat ground at <see cref="GroundHeight"/> below the horizon, lit by the main light and fading into
/// the sky with the fog; the ground hides what lies beneath it, as a surface would.
/// </summary>
public sealed record SkyGradient(Color Zenith, Color Horizon)
{
    public static readonly SkyGradient Day = new(new Color(0.36f, 0.6f, 0.95f), new Color(0.82f, 0.9f, 0.98f));

    /// <summary>The colour of the ground drawn with the sky; none when null.</summary>
    public Color? Ground { get; init; }

    public float GroundHeight { get; init; }
}
