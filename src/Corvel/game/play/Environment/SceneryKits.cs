/*
 * Builds the fixed catalogue of figures from which an environment's scenery is planted. A request
 * for a kind reaches one of four lazy tables, which runs its initialiser on first use and
 * afterwards hands out the same array. The tables put figures together from shared meshes and
 * material roles, using small helpers for parts and trees. SceneryKit later picks a figure by band
 * and weight, then applies the spot's scale, turn and height stretch, so the sizes here are those
 * at scale 1. Weights count only against others of the same band.
 */
using System.Numerics;

namespace Corvel.Play;

/// <summary>
/// The figures of each kind of scenery, by band: small things by the track, trees and houses a few units
/// out, big shapes and water towards the fog. Sizes are in track units (the track is 1 wide, a cube 0.2).
/// </summary>
public static class SceneryKits
{
    /// <summary>
    /// Each kind needs an arm here: an undefined value throws instead of giving an empty list.
    /// </summary>
    public static IReadOnlyList<SceneryFigure> Figures(SceneryKind kind) => kind switch
    {
        SceneryKind.Trees => s_Meadow.Value,
        SceneryKind.Rocks => s_Desert.Value,
        SceneryKind.Towers => s_City.Value,
        SceneryKind.Ice => s_Glacier.Value,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown scenery."),
    };

    /// <summary>
    /// The offset places the mesh's own origin and is not multiplied by the part's scale. Posts,
    /// cones and boxes therefore rise from y, while rocks and crowns reach half their height above
    /// and below it.
    /// </summary>
    private static SceneryPart P(Mesh mesh, SceneryMaterial material, float x, float y, float z, float sx, float sy, float sz) =>
        new(mesh, material, new Vector3(x, y, z), new Vector3(sx, sy, sz));

    /// <summary>
    /// The crown's centre at 0.9k and height of 0.85k put its underside at 0.475k, below the
    /// trunk's top at 0.6k, so no gap shows at any k.
    /// </summary>
    private static SceneryPart[] RoundTree(float k) =>
    [
        P(SceneryMeshes.Post6, SceneryMaterial.Trunk, 0f, 0f, 0f, 0.14f * k, 0.6f * k, 0.14f * k),
        P(SceneryMeshes.Crown, SceneryMaterial.Main, 0f, 0.9f * k, 0f, 0.8f * k, 0.85f * k, 0.8f * k),
    ];

    /// <summary>
    /// Both needle cones share one role, and the kit picks the colour from the spot's pick number,
    /// so they always match within a tree.
    /// </summary>
    private static SceneryPart[] Pine(float k, SceneryMaterial needles, bool snowy = false)
    {
        var parts = new List<SceneryPart>
        {
            P(SceneryMeshes.Post6, SceneryMaterial.Trunk, 0f, 0f, 0f, 0.12f * k, 0.3f * k, 0.12f * k),
            P(SceneryMeshes.Cone7, needles, 0f, 0.25f * k, 0f, 0.75f * k, 0.8f * k, 0.75f * k),
            P(SceneryMeshes.Cone7, needles, 0f, 0.65f * k, 0f, 0.55f * k, 0.75f * k, 0.55f * k),
        };
        // The cap spans 1.05k to 1.43k and is wider than the upper cone at that height (0.3k
        // against about 0.26k), so it encloses the green tip, which ends at 1.4k.
        if (snowy) parts.Add(P(SceneryMeshes.Cone7, SceneryMaterial.Snow, 0f, 1.05f * k, 0f, 0.3f * k, 0.38f * k, 0.3f * k));
        return [.. parts];
    }

    /// <summary>
    /// In the verge, weights 3 and 1 give the bush to picks below 0.75 and the stone to the rest.
    /// The pond is lifted 0.01 to keep it off the ground's plane. The last figure is a hill: a
    /// crown sunk to -1 with half height 1.8, leaving 0.8 showing.
    /// </summary>
    private static readonly Lazy<SceneryFigure[]> s_Meadow = new(() =>
    [
        new(SceneryBand.Verge, 3f, [P(SceneryMeshes.Crown, SceneryMaterial.Accent, 0f, 0.1f, 0f, 0.45f, 0.32f, 0.45f)]),
        new(SceneryBand.Verge, 1f, [P(SceneryMeshes.Rock, SceneryMaterial.Stone, 0f, 0.06f, 0f, 0.3f, 0.22f, 0.26f)]),
        new(SceneryBand.Near, 3f, RoundTree(1f)),
        new(SceneryBand.Near, 2f, Pine(1.1f, SceneryMaterial.Accent)),
        new(SceneryBand.Near, 1f, [P(SceneryMeshes.Crown, SceneryMaterial.Accent, 0f, 0.1f, 0f, 0.6f, 0.4f, 0.6f)]),
        new(SceneryBand.Far, 3f, RoundTree(1.7f)),
        new(SceneryBand.Far, 2f, Pine(1.9f, SceneryMaterial.Accent)),
        new(SceneryBand.Far, 1f, [P(SceneryMeshes.FlatDisc, SceneryMaterial.Water, 0f, 0.01f, 0f, 3.2f, 1f, 2.2f)]),
        new(SceneryBand.Far, 1f, [P(SceneryMeshes.Crown, SceneryMaterial.Accent, 0f, -1f, 0f, 4f, 3.6f, 3.4f)]),
    ]);

    /// <summary>
    /// Stretch multiplies part offsets as well as heights, so the cactus arms keep their relative
    /// place on a taller column. The dune's top is at 0.4, since its centre lies 0.8 down and its
    /// half height is 1.2.
    /// </summary>
    private static readonly Lazy<SceneryFigure[]> s_Desert = new(() =>
    [
        new(SceneryBand.Verge, 3f, [P(SceneryMeshes.Rock, SceneryMaterial.Main, 0f, 0.06f, 0f, 0.35f, 0.25f, 0.3f)]),
        new(SceneryBand.Verge, 1f, [P(SceneryMeshes.Crown, SceneryMaterial.Accent, 0f, 0.08f, 0f, 0.3f, 0.2f, 0.3f)]),
        new(SceneryBand.Near, 2f,
        [
            P(SceneryMeshes.Post6, SceneryMaterial.Accent, 0f, 0f, 0f, 0.17f, 1f, 0.17f),
            P(SceneryMeshes.Post6, SceneryMaterial.Accent, 0.13f, 0.35f, 0f, 0.1f, 0.35f, 0.1f),
            P(SceneryMeshes.Post6, SceneryMaterial.Accent, -0.12f, 0.5f, 0f, 0.1f, 0.28f, 0.1f),
        ], Stretch: 1.4f),
        new(SceneryBand.Near, 2f, [P(SceneryMeshes.Rock, SceneryMaterial.Main, 0f, 0.2f, 0f, 0.9f, 0.65f, 0.8f)]),
        new(SceneryBand.Far, 2f, [P(SceneryMeshes.Post6, SceneryMaterial.Main, 0f, 0f, 0f, 4f, 1.6f, 3.5f)], Stretch: 1.8f),
        new(SceneryBand.Far, 2f, [P(SceneryMeshes.Crown, SceneryMaterial.Main, 0f, -0.8f, 0f, 5f, 2.4f, 3.6f)]),
        new(SceneryBand.Far, 1f, [P(SceneryMeshes.Rock, SceneryMaterial.Main, 0f, 0.4f, 0f, 2f, 1.5f, 1.8f)]),
    ]);

    /// <summary>
    /// Lit bands are slightly wider than their walls (1.32 against 1.3, 2.23 against 2.2); at equal
    /// or smaller width they would coincide with the walls or vanish inside. The tower's roof block
    /// starts at 5, exactly the body's height, and stays seated when both are stretched.
    /// </summary>
    private static readonly Lazy<SceneryFigure[]> s_City = new(() =>
    [
        new(SceneryBand.Verge, 2f,
        [
            P(SceneryMeshes.Post6, SceneryMaterial.Stone, 0f, 0f, 0f, 0.05f, 0.95f, 0.05f),
            P(SceneryMeshes.Crown, SceneryMaterial.Glow, 0f, 0.97f, 0f, 0.13f, 0.13f, 0.13f),
        ]),
        new(SceneryBand.Verge, 1f, [P(SceneryMeshes.Box, SceneryMaterial.Stone, 0f, 0f, 0f, 0.6f, 0.2f, 0.22f)]),
        new(SceneryBand.Near, 3f,
        [
            P(SceneryMeshes.Box, SceneryMaterial.Main, 0f, 0f, 0f, 1.3f, 1.4f, 1.3f),
            P(SceneryMeshes.Box, SceneryMaterial.Glow, 0f, 0.5f, 0f, 1.32f, 0.14f, 1.32f),
            P(SceneryMeshes.Box, SceneryMaterial.Glow, 0f, 1.0f, 0f, 1.32f, 0.14f, 1.32f),
        ], Stretch: 2f),
        new(SceneryBand.Near, 1f, Pine(0.9f, SceneryMaterial.Accent)),
        new(SceneryBand.Far, 3f,
        [
            P(SceneryMeshes.Box, SceneryMaterial.Main, 0f, 0f, 0f, 2.2f, 5f, 2.2f),
            P(SceneryMeshes.Box, SceneryMaterial.Glow, 0f, 1.6f, 0f, 2.23f, 0.25f, 2.23f),
            P(SceneryMeshes.Box, SceneryMaterial.Glow, 0f, 3.2f, 0f, 2.23f, 0.25f, 2.23f),
            P(SceneryMeshes.Box, SceneryMaterial.Stone, 0f, 5f, 0f, 1.2f, 0.5f, 1.2f),
        ], Stretch: 2.2f),
        new(SceneryBand.Far, 1f, [P(SceneryMeshes.Box, SceneryMaterial.Main, 0f, 0f, 0f, 3.5f, 1.5f, 2.5f)], Stretch: 1.5f),
    ]);

    /// <summary>
    /// The floe in the open water is centred at 0 and 0.2 high, so it rises 0.1, above the water at
    /// 0.01. Far weights total 5, which gives that figure the picks from 0.4 up to 0.6.
    /// </summary>
    private static readonly Lazy<SceneryFigure[]> s_Glacier = new(() =>
    [
        new(SceneryBand.Verge, 2f, [P(SceneryMeshes.Rock, SceneryMaterial.Main, 0f, 0.08f, 0f, 0.4f, 0.3f, 0.35f)]),
        new(SceneryBand.Verge, 2f, [P(SceneryMeshes.Crown, SceneryMaterial.Snow, 0f, -0.05f, 0f, 0.6f, 0.3f, 0.5f)]),
        new(SceneryBand.Near, 2f, [P(SceneryMeshes.Cone7, SceneryMaterial.Main, 0f, 0f, 0f, 0.45f, 1.4f, 0.45f)], Stretch: 1.6f),
        new(SceneryBand.Near, 2f, Pine(1.1f, SceneryMaterial.Accent, snowy: true)),
        new(SceneryBand.Far, 2f, [P(SceneryMeshes.Rock, SceneryMaterial.Main, 0f, 0.3f, 0f, 3f, 2.2f, 2.6f)], Stretch: 1.5f),
        new(SceneryBand.Far, 1f,
        [
            P(SceneryMeshes.FlatDisc, SceneryMaterial.Water, 0f, 0.01f, 0f, 5f, 1f, 3.5f),
            P(SceneryMeshes.Rock, SceneryMaterial.Snow, 0.6f, 0f, 0.3f, 1f, 0.2f, 0.8f),
        ]),
        new(SceneryBand.Far, 1f, [P(SceneryMeshes.Cone7, SceneryMaterial.Main, 0f, 0f, 0f, 1.4f, 4f, 1.4f)], Stretch: 1.5f),
        new(SceneryBand.Far, 1f, Pine(2f, SceneryMaterial.Accent, snowy: true)),
    ]);
}
