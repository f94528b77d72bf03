using System.Numerics;

namespace Corvel.Play;

/// <summary>
/// The game's skins: six cube colours with their trail colours, and six characters built from primitives.
/// Skin 0 of each kind is owned from the start; the others are unlocked in the shop.
/// </summary>
public static class SkinCatalog
{
    private static readonly (string Name, Color Cube, Color Trail)[] s_Cubes =
    [
        ("Sunny", new Color(1f, 0.85f, 0.3f), new Color(1f, 0.75f, 0.2f, 0.45f)),
        ("Coral", new Color(1f, 0.45f, 0.4f), new Color(1f, 0.35f, 0.35f, 0.45f)),
        ("Mint", new Color(0.45f, 0.9f, 0.65f), new Color(0.3f, 0.85f, 0.55f, 0.45f)),
        ("Sky", new Color(0.4f, 0.7f, 1f), new Color(0.3f, 0.6f, 1f, 0.45f)),
        ("Violet", new Color(0.7f, 0.45f, 1f), new Color(0.6f, 0.35f, 0.95f, 0.45f)),
        ("Graphite", new Color(0.3f, 0.32f, 0.36f), new Color(0.85f, 0.85f, 0.9f, 0.45f)),
    ];

    public static CubeSkin[] BuildCubeSkins() =>
        s_Cubes.Select((skin, i) => new CubeSkin
        {
            Id = i,
            IsUnlock = i == 0,
            image = Sprite.Icon(IconKind.CubeTab),
            // Dark seams on every cube: stacked or side by side, each reads as a cube of its own.
            SkinMaterial = CubeSeams.Wear(new Material($"Cube_{skin.Name}", skin.Cube)),
            TrailColor = skin.Trail,
        }).ToArray();

    private static readonly (string Name, Color Body, Color Head, Accessory Extra)[] s_Characters =
    [
        ("Runner", new Color(0.25f, 0.5f, 0.95f), new Color(1f, 0.85f, 0.7f), Accessory.None),
        ("Chef", new Color(0.95f, 0.95f, 0.95f), new Color(1f, 0.8f, 0.65f), Accessory.TallHat),
        ("Bunny", new Color(0.95f, 0.75f, 0.85f), new Color(1f, 0.9f, 0.95f), Accessory.Ears),
        ("Knight", new Color(0.6f, 0.62f, 0.68f), new Color(0.75f, 0.77f, 0.82f), Accessory.Helmet),
        ("Royal", new Color(0.6f, 0.15f, 0.3f), new Color(1f, 0.82f, 0.68f), Accessory.Crown),
        ("Robot", new Color(0.3f, 0.75f, 0.75f), new Color(0.85f, 0.9f, 0.9f), Accessory.Antenna),
    ];

    /// <summary>The character skins; each figure is built when its template is first asked for.</summary>
    public static CharacterSkin[] BuildCharacterSkins() =>
        s_Characters.Select((skin, i) => new CharacterSkin
        {
            Id = i,
            IsUnlock = i == 0,
            image = Sprite.Icon(IconKind.RoleTab),
            BuildCharacter = () => BuildFigure(skin.Name, skin.Body, skin.Head, skin.Extra),
        }).ToArray();

    /// <summary>The <c>Sys_Prefab</c> id under which the object pools hand out character skin <paramref name="id"/> (for a <see cref="RoleCtrl"/>).</summary>
    public static int CharacterPrefabId(int id) => id + 1;

    /// <summary>The built-in resource path of character skin <paramref name="id"/>'s template, as its <c>Sys_Prefab</c> row (id + 1) names it.</summary>
    public static string CharacterResourcePath(int id) => $"Role/RolePrefab/Character_{CharacterPrefabId(id):00}";

    /// <summary>Makes the character templates loadable by the object pools (the <c>Sys_Prefab</c> rows 1 to 6).</summary>
    public static void RegisterCharacterTemplates(CharacterSkin[] skins)
    {
        ArgumentNullException.ThrowIfNull(skins);
        foreach (var skin in skins)
            if (skin.HasCharacter) BuiltInResources.Register(CharacterResourcePath(skin.Id), () => skin.CharacterCtrl);
    }

    private enum Accessory { None, TallHat, Ears, Helmet, Crown, Antenna }

    /// <summary>A small skinned figure standing on its origin, about 0.16 high; the runner shows it three times larger.</summary>
    private static ObjectTemplate BuildFigure(string name, Color body, Color head, Accessory extra)
    {
        var bodyMaterial = new Material($"{name}_Body", body);
        var headMaterial = new Material($"{name}_Head", head);
        var dark = new Material($"{name}_Detail", new Color(0.15f, 0.15f, 0.18f));
        var parts = new List<CharacterRig.Part>
        {
            CharacterRig.Body(bodyMaterial, dark),
            CharacterRig.HeadPart(headMaterial, dark),
        };
        // Offsets are from the head joint, whose face sphere is centred 0.022 above it.
        var shapes = extra switch
        {
            Accessory.TallHat => [(CharacterRig.Shapes.Cylinder, new Vector3(0f, 0.058f, 0f), new Vector3(0.045f, 0.02f, 0.045f), bodyMaterial)],
            Accessory.Ears => new List<(Mesh, Vector3, Vector3, Material)>
            {
                (CharacterRig.Shapes.Capsule, new Vector3(-0.014f, 0.063f, 0f), new Vector3(0.012f, 0.018f, 0.008f), headMaterial),
                (CharacterRig.Shapes.Capsule, new Vector3(0.014f, 0.063f, 0f), new Vector3(0.012f, 0.018f, 0.008f), headMaterial),
            },
            Accessory.Helmet =>
            [
                (CharacterRig.Shapes.Sphere, new Vector3(0f, 0.032f, -0.004f), new Vector3(0.06f, 0.05f, 0.06f), bodyMaterial),
                (CharacterRig.Shapes.Cube, new Vector3(0f, 0.056f, 0f), new Vector3(0.008f, 0.02f, 0.04f), new Material($"{name}_Plume", new Color(0.9f, 0.2f, 0.2f))),
            ],
            Accessory.Crown => [(CharacterRig.Shapes.Cylinder, new Vector3(0f, 0.048f, 0f), new Vector3(0.04f, 0.008f, 0.04f), new Material($"{name}_Gold", new Color(1f, 0.82f, 0.2f)))],
            Accessory.Antenna =>
            [
                (CharacterRig.Shapes.Cylinder, new Vector3(0f, 0.058f, 0f), new Vector3(0.004f, 0.012f, 0.004f), dark),
                (CharacterRig.Shapes.Sphere, new Vector3(0f, 0.073f, 0f), new Vector3(0.012f), new Material($"{name}_Light", new Color(1f, 0.3f, 0.3f)) { Unlit = true }),
            ],
            _ => new List<(Mesh, Vector3, Vector3, Material)>(),
        };
        if (shapes.Count > 0) parts.Add(CharacterRig.Accessory(3, extra.ToString(), shapes));
        return CharacterRig.Build($"Character_{name}", parts);
    }
}
