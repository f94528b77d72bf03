using System.Numerics;

namespace Corvel.Play;

/// <summary>
/// What an environment plants along a level's road: its figures per band and the materials they wear. The
/// same plan gives every environment its own look, and the same level and environment always the same one.
/// </summary>
public sealed class SceneryKit
{
    /// <summary>The name of the object under the map that holds the planted scenery.</summary>
    public const string GroupName = "Scenery";

    private readonly SceneryFigure[][] m_ByBand;
    private readonly float[] m_BandWeights;
    private readonly Dictionary<SceneryMaterial, Material[]> m_Materials;

    public SceneryKit(IEnumerable<SceneryFigure> figures, IReadOnlyDictionary<SceneryMaterial, Material[]> materials, int maxCount)
    {
        ArgumentNullException.ThrowIfNull(figures);
        ArgumentNullException.ThrowIfNull(materials);
        var all = figures.ToArray();
        m_ByBand = Enum.GetValues<SceneryBand>().Select(b => all.Where(f => f.Band == b && f.Weight > 0f).ToArray()).ToArray();
        m_BandWeights = m_ByBand.Select(list => list.Sum(f => f.Weight)).ToArray();
        m_Materials = materials.Where(kv => kv.Value.Length > 0).ToDictionary(kv => kv.Key, kv => kv.Value);
        MaxCount = maxCount;
    }

    /// <summary>The most figures planted along one level.</summary>
    public int MaxCount { get; }

    /// <summary>Builds the figures of <paramref name="plan"/> under a new group of <paramref name="parent"/>; returns the group.</summary>
    public SceneObject Plant(SceneryPlan plan, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var group = new SceneObject(GroupName, parent);
        int planted = 0;
        foreach (var place in plan.Places)
        {
            if (planted >= MaxCount) break;
            if (Choose(place) is not { } figure) continue;
            var rotation = Rotations.Euler(0f, place.Yaw, 0f);
            float stretch = 1f + (figure.Stretch - 1f) * Fraction(place.Pick, 7.31f);
            foreach (var part in figure.Parts)
            {
                var materials = MaterialsFor(part.Material);
                var material = materials[(int)(Fraction(place.Pick, 3.17f) * materials.Length) % materials.Length];
                var scale = part.Scale * place.Scale;
                scale.Y *= stretch;
                var offset = part.Offset * place.Scale;
                offset.Y *= stretch;
                var obj = new SceneObject(part.Mesh.Name, group.Transform);
                obj.Transform.SetPositionAndRotation(place.Position + Vector3.Transform(offset, rotation), rotation);
                obj.Transform.LocalScale = scale;
                var renderer = obj.AddComponent<MeshRenderer>();
                renderer.Mesh = part.Mesh;
                renderer.Material = material;
            }
            planted++;
        }
        return group;
    }

    /// <summary>The figure standing at <paramref name="place"/>: chosen by its pick number among its band's figures, by weight.</summary>
    public SceneryFigure? Choose(SceneryPlace place)
    {
        int band = (int)place.Band;
        if ((uint)band >= (uint)m_ByBand.Length || m_ByBand[band].Length == 0) return null;
        float target = place.Pick * m_BandWeights[band];
        foreach (var figure in m_ByBand[band])
        {
            target -= figure.Weight;
            if (target < 0f) return figure;
        }
        return m_ByBand[band][^1];
    }

    private Material[] MaterialsFor(SceneryMaterial role) =>
        m_Materials.TryGetValue(role, out var list) ? list
        : m_Materials.TryGetValue(SceneryMaterial.Main, out var main) ? main
        : s_Fallback;

    private static readonly Material[] s_Fallback = [new Material("Scenery", new Color(0.4f, 0.6f, 0.35f))];

    /// <summary>A second number from 0 to 1 drawn from the first, so one pick also chooses colour and height.</summary>
    private static float Fraction(float pick, float k)
    {
        float v = pick * k * 97f;
        return v - MathF.Floor(v);
    }
}
