namespace Corvel.Play;

/// <summary>The scenery spots of one level, worked out once from its road and shared by every copy of its map.</summary>
public sealed class SceneryPlan(IReadOnlyList<SceneryPlace> places)
{
    public IReadOnlyList<SceneryPlace> Places { get; } = places;
}
