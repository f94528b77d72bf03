namespace Corvel.Play;

/// <summary>An environment as authored: colours as [r, g, b] from 0 to 1, and the scenery to scatter.</summary>
public sealed class EnvironmentDefinition
{
    public string Name { get; set; } = "";
    public float[] Light { get; set; } = [1f, 1f, 1f];
    public float[] SkyZenith { get; set; } = [0.36f, 0.6f, 0.95f];
    public float[] SkyHorizon { get; set; } = [0.82f, 0.9f, 0.98f];
    public float[] Ground { get; set; } = [0.5f, 0.7f, 0.4f];
    public SceneryKind Scenery { get; set; }
    public int Count { get; set; } = 60;
    public List<float[]> Colors { get; set; } = [];
    public int Seed { get; set; } = 1;
}
