/*
 * Holds one material per kind of track surface or object, created once when the class is first
 * used and then shared. Because the instances are shared, changing the colour of one recolours
 * everything drawn with it; code that needs a different look for one object must copy the material
 * first, as StepGlow does. Sprint steps get theirs through Step, which picks from a fixed array by
 * index.
 */
namespace Corvel.Play;

/// <summary>The materials of the track and its objects, shared by every built map.</summary>
public static class LevelPalette
{
    public static readonly Material Road = new("Road", new Color(0.8f, 0.78f, 0.76f));
    public static readonly Material Curve = new("Curve", new Color(0.76f, 0.74f, 0.72f));
    public static readonly Material Wall = new("Wall", new Color(0.93f, 0.35f, 0.33f));
    public static readonly Material Floor = new("Floor", new Color(0.55f, 0.6f, 0.7f));
    public static readonly Material BridgeDeck = new("BridgeDeck", new Color(0.62f, 0.45f, 0.3f));
    public static readonly Material Rail = new("Rail", new Color(0.4f, 0.28f, 0.18f));
    public static readonly Material Water = new("Water", new Color(0.25f, 0.55f, 0.85f, 0.9f));
    public static readonly Material Puddle = new("Puddle", new Color(0.3f, 0.5f, 0.95f));
    public static readonly Material Crystal = new("Crystal", new Color(0.75f, 0.35f, 1f));
    public static readonly Material Magnet = new("Magnet", new Color(0.9f, 0.15f, 0.2f));
    public static readonly Material MagnetTip = new("MagnetTip", new Color(0.85f, 0.85f, 0.9f));
    public static readonly Material SpeedPad = new("SpeedPad", new Color(1f, 0.6f, 0.1f));
    public static readonly Material Checkpoint = new("Checkpoint", new Color(0.3f, 0.8f, 0.4f));
    public static readonly Material Turntable = new("Turntable", new Color(0.95f, 0.8f, 0.3f));
    public static readonly Material GameOver = new("GameOver", new Color(1f, 0.84f, 0.25f));
    public static readonly Material Cube = CubeSeams.Wear(new Material("FoodCube", new Color(1f, 0.85f, 0.3f)));

    /// <summary>
    /// The texture is a checkerboard of 8 by 2 texels: white where x + y is even, near black where
    /// it is odd.
    /// </summary>
    public static readonly Material Finish = new("FinishingLine", Color.White)
    {
        Texture = Texture.FromFunction(8, 2, (x, y) => (x + y) % 2 == 0 ? Color.White : new Color(0.1f, 0.1f, 0.1f)),
    };

    private static readonly Color[] s_StepColors =
    [
        new(0.95f, 0.3f, 0.3f), new(1f, 0.6f, 0.2f), new(1f, 0.85f, 0.25f), new(0.5f, 0.85f, 0.3f),
        new(0.25f, 0.75f, 0.85f), new(0.35f, 0.45f, 0.95f), new(0.7f, 0.4f, 0.95f),
    ];

    /// <summary>
    /// Must stay below s_StepColors, which has to be initialised first. With seven colours, Step(7)
    /// returns the same material as Step(0); a negative index would fall outside the array.
    /// </summary>
    private static readonly Material[] s_Steps = s_StepColors.Select((c, i) => new Material($"Step{i}", c)).ToArray();

    /// <summary>Sprint steps cycle through the colours of a rainbow.</summary>
    public static Material Step(int index) => s_Steps[index % s_Steps.Length];
}
