namespace Corvel.Play;

/// <summary>An environment as authored: colours as [r, g, b] from 0 to 1, and the scenery to scatter.</summary>
public sealed class EnvironmentDefinition
{
    public string Name { get; init; } = "";
    public float[] Light { get; init; } = [1f, 1f, 1f];
    public float[] SkyZenith { get; init; } = [0.36f, 0.6f, 0.95f];
    public float[] SkyHorizon { get; init; } = [0.82f, 0.9f, 0.98f];
    public float[] Ground { get; init; } = [0.5f, 0.7f, 0.4f];
    public SceneryKind Scenery { get; init; }
    public int Count { get; init; } = 60;
    public List<float[]> Colors { get; init; } = [];
    public int Seed { get; init; } = 1;
}
