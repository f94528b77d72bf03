namespace Corvel.Play;

/// <summary>
/// The root of a level map: its road type, its length for the progress bar, its path and its cubes.
/// </summary>
public sealed class GameLevel : Behaviour
{
    public RoadType _RoadType;
    public float _TotalLenght;
    public SceneObject[]? keyPoints;
    public SceneObject[]? anchorPoints;
    public CubeCtrl[]? cubeCtrls;

    /// <summary>The map's cubes, collected once when it wakes.</summary>
    protected override void Awake() => cubeCtrls = [.. SceneObject.GetComponentsInChildren<CubeCtrl>(true)];

    /// <summary>Keeps copies of both arrays; the point objects themselves are shared by every map of a road type.</summary>
    public void SetKeyPoint(SceneObject[]? arrKeyPoints, SceneObject[]? arrAnchorPoints)
    {
        keyPoints = arrKeyPoints is null ? null : [.. arrKeyPoints];
        anchorPoints = arrAnchorPoints is null ? null : [.. arrAnchorPoints];
    }

    /// <summary>Gives the material to every cube of the map; nothing without a material.</summary>
    public void SetAllFoodMaterial(Material? mat)
    {
        if (mat is null || cubeCtrls is null) return;
        foreach (var cube in cubeCtrls)
            if (cube is not null && cube.IsAlive) cube.SetMaterial(mat);
    }
}
