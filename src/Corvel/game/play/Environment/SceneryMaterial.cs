namespace Corvel.Play;

/// <summary>Which of an environment's materials a scenery part wears.</summary>
public enum SceneryMaterial
{
    /// <summary>One of the environment's scenery colours, chosen per figure.</summary>
    Main,
    /// <summary>One of its accent colours (the scenery colours when it has none), chosen per figure.</summary>
    Accent,
    Trunk,
    Stone,
    Water,
    Snow,
    /// <summary>An accent colour drawn without light: lit windows, lamps.</summary>
    Glow,
}
