namespace Corvel.Play;

/// <summary>
/// An environment as authored: colours as [r, g, b] from 0 to 1, the kind of scenery planted along each
/// level's road, its colours (<see cref="Colors"/> for the main figures, <see cref="Accents"/> for the
/// others, <see cref="Water"/> for ponds), and the most figures one level gets.
/// </summary>
public sealed class EnvironmentDefinition
{
    public string Name { get; set; } = "";
    public float[] Light { get; set; } = [1f, 1f, 1f];
    public float[] SkyZenith { get; set; } = [0.36f, 0.6f, 0.95f];
    public float[] SkyHorizon { get; set; } = [0.82f, 0.9f, 0.98f];
    public float[] Ground { get; set; } = [0.5f, 0.7f, 0.4f];
    public SceneryKind Scenery { get; set; }
    public int Count { get; set; } = 600;
    public List<float[]> Colors { get; set; } = [];
    public List<float[]> Accents { get; set; } = [];
    public float[] Water { get; set; } = [0.25f, 0.5f, 0.8f];
    public int Seed { get; set; } = 1;
}
