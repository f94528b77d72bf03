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
    private static readonly ConditionalWeakTable<Material, Material> s_Sources = new();

    /// <summary>The material of the cube at <paramref name="index"/> in a stack painted with <paramref name="material"/>.</summary>
    public static Material? ForIndex(Material? material, int index) =>
        material is null || index % 2 == 0 ? material : s_Twins.GetValue(material, Twin);

    /// <summary>Whether <paramref name="material"/> is the lighter twin of some skin.</summary>
    public static bool IsLighter(Material? material) => material is not null && s_Sources.TryGetValue(material, out _);

    /// <summary>
    /// Shades the stack by position again, after a cube left it: the bottom cube keeps its shade and every
    /// cube above takes the other shade from the one below, so no two neighbours look alike. A cube lost
    /// from the bottom changes nothing; one taken from the middle turns the cubes above it.
    /// </summary>
    public static void Reshade(IReadOnlyList<CubeCtrl> cubes, Material? skin)
    {
        ArgumentNullException.ThrowIfNull(cubes);
        if (skin is null || cubes.Count == 0) return;
        int first = IsLighter(cubes[0].Material) ? 1 : 0;
        for (int i = 0; i < cubes.Count; i++)
        {
            var shade = ForIndex(skin, first + i);
            if (cubes[i].Material != shade) cubes[i].SetMaterial(shade);
        }
    }

    /// <summary>The shade of a cube put on top of <paramref name="below"/> (the bottom shade when there is none).</summary>
    public static Material? Above(CubeCtrl? below, Material? skin) =>
        ForIndex(skin, below is not null && !IsLighter(below.Material) ? 1 : 0);

    private static Material Twin(Material source)
    {
        var c = source.Color;
        var twin = new Material(source)
        {
            Name = source.Name + " (alternate)",
            Color = new Color(c.R + (1f - c.R) * Lighten, c.G + (1f - c.G) * Lighten, c.B + (1f - c.B) * Lighten, c.A),
        };
        s_Sources.AddOrUpdate(twin, source);
        return twin;
    }
}
