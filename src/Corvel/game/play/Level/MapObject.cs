namespace Corvel.Play;

/// <summary>
/// One entry of a map's object list, placed in track coordinates: <see cref="S"/> units along the centre
/// line from the start, <see cref="X"/> units to its right, <see cref="H"/> cube heights up.
/// </summary>
public sealed class MapObject
{
    public MapObjectKind Kind { get; set; }
    public float S { get; set; }
    public float X { get; set; }
    public int H { get; set; }

    /// <summary>Cubes in a group, or crystals in a line.</summary>
    public int Count { get; set; } = 1;
    public CubeLayout Layout { get; set; } = CubeLayout.Along;

    /// <summary>Width across the track (walls, floors, bridges, pads).</summary>
    public float Width { get; set; }

    /// <summary>Height in cube heights (walls 1 to 4, floors).</summary>
    public int Height { get; set; } = 1;

    /// <summary>Extent along the track (floors, bridges, puddles).</summary>
    public float Length { get; set; }

    /// <summary>
    /// Spacing of a cube group or crystal line, in units; 0 means the default: two cube edges along the track,
    /// one across it.
    /// </summary>
    public float Spacing { get; set; }

    /// <summary>
    /// Where each item of a group (cubes, crystals) lies, in track coordinates, for a cube edge of
    /// <paramref name="cubeWidth"/>; a single object is its own one spot.
    /// </summary>
    public IEnumerable<(float S, float X, int H)> Spots(float cubeWidth)
    {
        int count = Kind is MapObjectKind.Cubes or MapObjectKind.Crystals ? Count : 1;
        for (int i = 0; i < count; i++)
        {
            yield return Layout switch
            {
                CubeLayout.Along => (S + i * (Spacing > 0f ? Spacing : 2f * cubeWidth), X, H),
                CubeLayout.Across => (S, X + i * (Spacing > 0f ? Spacing : cubeWidth), H),
                _ => (S, X, H + i),
            };
        }
    }

    public override string ToString() => $"{Kind} at s={S}";
}
