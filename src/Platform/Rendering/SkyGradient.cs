namespace Platform.Rendering;

/// <summary>A sky drawn behind a camera's scene: a vertical blend from the zenith colour down to the horizon colour.</summary>
public sealed record SkyGradient(Color Zenith, Color Horizon)
{
    public static readonly SkyGradient Day = new(new Color(0.36f, 0.6f, 0.95f), new Color(0.82f, 0.9f, 0.98f));
}
