using System.Runtime.CompilerServices;

namespace Corvel.Play;

/// <summary>
/// Every other cube of the stack wears a lighter twin of the skin's material, so the column reads as cubes
/// rather than one pole. One twin per material, shared by every cube that wears it.
/// </summary>
public static class StackShade
{
    // How far the twin's colour moves towards white.
    public const float Lighten = 0.22f;

    private static readonly ConditionalWeakTable<Material, Material> s_Twins = new();

    /// <summary>The material of the cube at <paramref name="index"/> in a stack painted with <paramref name="material"/>.</summary>
    public static Material? ForIndex(Material? material, int index) =>
        material is null || index % 2 == 0 ? material : s_Twins.GetValue(material, Twin);

    private static Material Twin(Material source)
    {
        var c = source.Color;
        return new Material(source)
        {
            Name = source.Name + " (alternate)",
            Color = new Color(c.R + (1f - c.R) * Lighten, c.G + (1f - c.G) * Lighten, c.B + (1f - c.B) * Lighten, c.A),
        };
    }
}
