namespace Corvel.Play;

/// <summary>One look of the game: the main light's colour, the sky, the ground, and the scenery along the track.</summary>
public sealed class EnvironmentInfo
{
    public Color _lightColor = Color.White;

    /// <summary>The sky given to the main camera, with the ground below the horizon.</summary>
    public SkyGradient? _SkyBox;

    /// <summary>Instantiated around the track (empty today: the ground comes with the sky, the scenery with the level); may be missing.</summary>
    public ObjectTemplate? _Environment;

    /// <summary>What is planted along each level's road in this environment.</summary>
    public SceneryKit? _Scenery;
}
