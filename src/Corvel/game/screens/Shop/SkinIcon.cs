using Corvel.Play;
using DrawingColor = System.Drawing.Color;

namespace Corvel.Screens;

/// <summary>
/// A shop tile's icon in the skin's own colours: a cube in the cube skin's material, a figure with the
/// character skin's body and head colours, read from its model.
/// </summary>
public static class SkinIcon
{
    public const int BodyPart = 1;
    public const int HeadPart = 2;

    public static void Paint(ItemView tile, SkinBase skin)
    {
        ArgumentNullException.ThrowIfNull(tile);
        ArgumentNullException.ThrowIfNull(skin);
        tile.SetIcon(skin.Image);
        var (main, head) = Colors(skin);
        if (tile.imgIcon is not null && main is { } m) tile.imgIcon.Color = m;
        if (tile.imgIconHead is not null)
        {
            tile.imgIconHead.SceneObject.SetActive(head is not null);
            if (head is { } h) tile.imgIconHead.Color = h;
        }
    }

    /// <summary>The icon's main colour and, for a character, its head colour.</summary>
    public static (DrawingColor? Main, DrawingColor? Head) Colors(SkinBase skin) => skin switch
    {
        CubeSkin { SkinMaterial: { } material } => (ToDrawing(material.Color), null),
        CharacterSkin character => (PartColor(character, BodyPart), PartColor(character, HeadPart)),
        _ => (null, null),
    };

    private static DrawingColor? PartColor(CharacterSkin skin, int no)
    {
        var role = skin.CharacterCtrl?.Root.GetComponent<RoleSkinComponent>();
        if (role is null) return null;
        foreach (var part in role.Parts)
            if (part.No == no && part.part?.SharedMaterials is { Length: > 0 } materials && materials[0] is { } material)
                return ToDrawing(material.Color);
        return null;
    }

    public static DrawingColor ToDrawing(Color c) =>
        DrawingColor.FromArgb(Byte(c.A), Byte(c.R), Byte(c.G), Byte(c.B));

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
