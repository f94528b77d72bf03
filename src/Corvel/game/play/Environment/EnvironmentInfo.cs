namespace Corvel.Play;

/// <summary>One look of the game: the main light's colour, the sky, and the scenery around the track.</summary>
public sealed class EnvironmentInfo
{
    public Color _lightColor = Color.White;

    /// <summary>The sky given to the main camera.</summary>
    public SkyGradient? _SkyBox;

    /// <summary>Scenery instantiated around the track; may be missing.</summary>
    public ObjectTemplate? _Environment;
}
