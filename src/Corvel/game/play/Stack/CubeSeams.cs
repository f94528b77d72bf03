namespace Corvel.Play;

/// <summary>
/// The cubes' face: white with a darker rim, so that cubes side by side or stacked read as separate cubes,
/// with a dark seam between them, rather than as one block. Worn by every cube material (the skins and the
/// maps' cubes); the colour comes from the material, the texture only darkens the rim. A texture costs the
/// cube nothing to draw: every surface samples one anyway.
/// </summary>
public static class CubeSeams
{
    /// <summary>Texels along a face's side.</summary>
    public const int Size = 16;

    /// <summary>Brightness of the outermost ring and of the one inside it (1 is the face itself).</summary>
    public const float Rim = 0.5f;
    public const float InnerRim = 0.8f;

    private static readonly Lazy<Texture> s_Texture = new(() => Texture.FromFunction(Size, Size, Texel));

    public static Texture Texture => s_Texture.Value;

    /// <summary>Gives <paramref name="material"/> the seamed face (the material itself, for chaining).</summary>
    public static Material Wear(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        material.Texture = Texture;
        return material;
    }

    private static Color Texel(int x, int y)
    {
        int ring = Math.Min(Math.Min(x, y), Math.Min(Size - 1 - x, Size - 1 - y));
        float v = ring == 0 ? Rim : ring == 1 ? InnerRim : 1f;
        return new Color(v, v, v);
    }
}
