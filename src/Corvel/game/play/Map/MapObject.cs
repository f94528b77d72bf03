namespace Corvel.Play;

/// <summary>
/// One entry of a map's object list, placed in track coordinates: <see cref="S"/> units along the centre
/// line from the start, <see cref="X"/> units to its right, <see cref="H"/> cube heights up.
/// </summary>
public sealed class MapObject
{
    public MapObjectKind Kind { get; init; }
    public float S { get; init; }
    public float X { get; init; }
    public int H { get; init; }

    /// <summary>Cubes in a group.</summary>
    public int Count { get; init; } = 1;
    public CubeLayout Layout { get; init; } = CubeLayout.Along;

    /// <summary>Width across the track (walls, floors, bridges, pads).</summary>
    public float Width { get; init; }

    /// <summary>Height in cube heights (walls 1 to 4, floors).</summary>
    public int Height { get; init; } = 1;

    /// <summary>Extent along the track (floors, bridges, puddles).</summary>
    public float Length { get; init; }

    /// <summary>Spacing of a cube group, in units; 0 means one cube edge apart.</summary>
    public float Spacing { get; init; }

    public override string ToString() => $"{Kind} at s={S}";
}
