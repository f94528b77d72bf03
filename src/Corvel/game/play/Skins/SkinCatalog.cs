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
        ("Sunny", new Color(1f, 0.85f, 0.3f), new Color(1f, 0.75f, 0.2f, 0.8f)),
        ("Coral", new Color(1f, 0.45f, 0.4f), new Color(1f, 0.35f, 0.35f, 0.8f)),
        ("Mint", new Color(0.45f, 0.9f, 0.65f), new Color(0.3f, 0.85f, 0.55f, 0.8f)),
        ("Sky", new Color(0.4f, 0.7f, 1f), new Color(0.3f, 0.6f, 1f, 0.8f)),
        ("Violet", new Color(0.7f, 0.45f, 1f), new Color(0.6f, 0.35f, 0.95f, 0.8f)),
        ("Graphite", new Color(0.3f, 0.32f, 0.36f), new Color(0.85f, 0.85f, 0.9f, 0.8f)),
    ];

    public static CubeSkin[] BuildCubeSkins() =>
        s_Cubes.Select((skin, i) => new CubeSkin
        {
            Id = i,
            IsUnlock = i == 0,
            image = Sprite.Icon(IconKind.CubeTab),
            SkinMaterial = new Material($"Cube_{skin.Name}", skin.Cube),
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

    public static CharacterSkin[] BuildCharacterSkins() =>
        s_Characters.Select((skin, i) => new CharacterSkin
        {
            Id = i,
            IsUnlock = i == 0,
            image = Sprite.Icon(IconKind.RoleTab),
            CharacterCtrl = BuildFigure(skin.Name, skin.Body, skin.Head, skin.Extra),
        }).ToArray();

    /// <summary>The built-in resource path of character skin <paramref name="id"/>'s template, as its <c>Sys_Prefab</c> row (id + 1) names it.</summary>
    public static string CharacterResourcePath(int id) => $"Role/RolePrefab/Character_{id + 1:00}";

    /// <summary>Makes the character templates loadable by the object pools (the <c>Sys_Prefab</c> rows 1 to 6).</summary>
    public static void RegisterCharacterTemplates(CharacterSkin[] skins)
    {
        ArgumentNullException.ThrowIfNull(skins);
        foreach (var skin in skins)
            if (skin.CharacterCtrl is { } template) BuiltInResources.Register(CharacterResourcePath(skin.Id), template);
    }

    private enum Accessory { None, TallHat, Ears, Helmet, Crown, Antenna }

    /// <summary>A small figure standing on its origin, about 0.16 high; the runner shows it three times larger.</summary>
    private static ObjectTemplate BuildFigure(string name, Color body, Color head, Accessory extra)
    {
        var template = new ObjectTemplate($"Character_{name}");
        // The parts hang under a model node that the animator poses; the root stays where the runner puts it.
        var model = new SceneObject("Model", template.Root.Transform);
        var root = model.Transform;
        var bodyMaterial = new Material($"{name}_Body", body);
        var headMaterial = new Material($"{name}_Head", head);
        var dark = new Material($"{name}_Detail", new Color(0.15f, 0.15f, 0.18f));
        Part(root, "Body", PrimitiveType.Capsule, bodyMaterial, new Vector3(0f, 0.06f, 0f), new Vector3(0.06f, 0.03f, 0.05f));
        Part(root, "Head", PrimitiveType.Sphere, headMaterial, new Vector3(0f, 0.125f, 0f), new Vector3(0.055f));
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            Part(root, "Leg", PrimitiveType.Capsule, dark, new Vector3(side * 0.015f, 0.015f, 0f), new Vector3(0.022f, 0.012f, 0.022f));
            Part(root, "Arm", PrimitiveType.Capsule, bodyMaterial, new Vector3(side * 0.038f, 0.07f, 0f), new Vector3(0.018f, 0.018f, 0.018f));
            Part(root, "Eye", PrimitiveType.Sphere, dark, new Vector3(side * 0.012f, 0.13f, 0.025f), new Vector3(0.01f));
        }
        switch (extra)
        {
            case Accessory.TallHat:
                Part(root, "Hat", PrimitiveType.Cylinder, bodyMaterial, new Vector3(0f, 0.17f, 0f), new Vector3(0.045f, 0.02f, 0.045f));
                break;
            case Accessory.Ears:
                foreach (float side in stackalloc[] { -1f, 1f })
                    Part(root, "Ear", PrimitiveType.Capsule, headMaterial, new Vector3(side * 0.014f, 0.175f, 0f), new Vector3(0.012f, 0.018f, 0.008f));
                break;
            case Accessory.Helmet:
                Part(root, "Helmet", PrimitiveType.Sphere, bodyMaterial, new Vector3(0f, 0.135f, -0.004f), new Vector3(0.06f, 0.05f, 0.06f));
                Part(root, "Plume", PrimitiveType.Cube, new Material($"{name}_Plume", new Color(0.9f, 0.2f, 0.2f)), new Vector3(0f, 0.168f, 0f), new Vector3(0.008f, 0.02f, 0.04f));
                break;
            case Accessory.Crown:
                Part(root, "Crown", PrimitiveType.Cylinder, new Material($"{name}_Gold", new Color(1f, 0.82f, 0.2f)), new Vector3(0f, 0.16f, 0f), new Vector3(0.04f, 0.008f, 0.04f));
                break;
            case Accessory.Antenna:
                Part(root, "Antenna", PrimitiveType.Cylinder, dark, new Vector3(0f, 0.17f, 0f), new Vector3(0.004f, 0.012f, 0.004f));
                Part(root, "Tip", PrimitiveType.Sphere, new Material($"{name}_Light", new Color(1f, 0.3f, 0.3f)) { Unlit = true }, new Vector3(0f, 0.185f, 0f), new Vector3(0.012f));
                break;
        }
        CharacterRig.Rig(template.Root, model);
        return template;
    }

    private static void Part(Transform parent, string name, PrimitiveType type, Material material, Vector3 position, Vector3 scale)
    {
        var renderer = MeshRenderer.Create(name, type, material, parent);
        renderer.Transform.LocalPosition = position;
        renderer.Transform.LocalScale = scale;
    }
}
