namespace Corvel.Play;

/// <summary>What stands around the track in an environment.</summary>
public enum SceneryKind
{
    Trees,
    Rocks,
    Towers,
}
