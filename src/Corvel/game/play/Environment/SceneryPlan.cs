namespace Corvel.Play;

/// <summary>
/// The scenery spots of one level, shared by every copy of its map and worked out from its road the first
/// time they are asked for (only the levels played pay for it).
/// </summary>
public sealed class SceneryPlan
{
    private readonly Lazy<IReadOnlyList<SceneryPlace>> m_Places;

    public SceneryPlan(IReadOnlyList<SceneryPlace> places) => m_Places = new(places);

    public SceneryPlan(Func<IReadOnlyList<SceneryPlace>> lay) => m_Places = new(lay);

    public IReadOnlyList<SceneryPlace> Places => m_Places.Value;
}
