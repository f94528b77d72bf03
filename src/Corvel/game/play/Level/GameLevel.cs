using Platform.Core;
using Platform.Rendering;

namespace Corvel.Play;

/// <summary>
/// The root of a level map: its road type, its length for the progress bar and its path. The map's cube
/// list lives with the cube code, which fills the two hooks below.
/// </summary>
public sealed partial class GameLevel : Behaviour
{
    public RoadType _RoadType;
    public float _TotalLenght;
    public SceneObject[]? keyPoints;
    public SceneObject[]? anchorPoints;

    protected override void Awake() => CollectCubes();

    /// <summary>Keeps copies of both arrays; the point objects themselves are shared by every map of a road type.</summary>
    public void SetKeyPoint(SceneObject[]? arrKeyPoints, SceneObject[]? arrAnchorPoints)
    {
        keyPoints = arrKeyPoints is null ? null : [.. arrKeyPoints];
        anchorPoints = arrAnchorPoints is null ? null : [.. arrAnchorPoints];
    }

    /// <summary>Gives the material to every cube of the map; nothing without a material.</summary>
    public void SetAllFoodMaterial(Material? mat)
    {
        if (mat is null) return;
        PaintCubes(mat);
    }

    /// <summary>Collects the map's cube controllers once, when the map wakes.</summary>
    partial void CollectCubes();

    partial void PaintCubes(Material mat);
}
