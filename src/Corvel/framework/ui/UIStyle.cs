/*
 * Holds the framework forms' shared colours and shape sprites as static read-only fields, created
 * once when the class is initialised. Colours are values, so a reader gets its own copy, while a
 * sprite field hands the same object to each reader.
 */
using System.Drawing;
using Color = System.Drawing.Color;

namespace Corvel.UI;

/// <summary>The one palette and the rounded shapes every framework form is drawn with.</summary>
public static class UIStyle
{
    /// <summary>
    /// FromArgb takes alpha, red, green, blue, each from 0 to 255; a first number of 255 means
    /// fully opaque.
    /// </summary>
    public static readonly Color Background = Color.FromArgb(255, 84, 72, 214);
    public static readonly Color BackgroundLight = Color.FromArgb(255, 118, 104, 238);
    public static readonly Color Accent = Color.FromArgb(255, 255, 146, 64);
    public static readonly Color AccentYellow = Color.FromArgb(255, 255, 204, 77);
    public static readonly Color AccentTeal = Color.FromArgb(255, 46, 204, 182);
    public static readonly Color Panel = Color.FromArgb(255, 255, 255, 255);
    public static readonly Color TextDark = Color.FromArgb(255, 45, 48, 85);
    public static readonly Color TextLight = Color.FromArgb(255, 255, 255, 255);
    /// <summary>
    /// Same white as TextLight, but at alpha 200 of 255, about 78 %, so the backdrop tints it.
    /// </summary>
    public static readonly Color TextSoft = Color.FromArgb(200, 255, 255, 255);
    public static readonly Color Track = Color.FromArgb(110, 20, 16, 70);
    /// <summary>
    /// Alpha 160 of 255 lets about 37 % of what lies behind show through.
    /// </summary>
    public static readonly Color Dim = Color.FromArgb(160, 16, 12, 48);
    public static readonly Color TipBackground = Color.FromArgb(230, 36, 32, 84);
    public static readonly Color Secondary = Color.FromArgb(255, 150, 160, 196);
    public static readonly Color Error = Color.FromArgb(240, 226, 74, 90);

    public static readonly Sprite Rounded = Sprite.RoundedRectangle(24f, "Rounded");
    public static readonly Sprite Pill = Sprite.RoundedRectangle(50f, "Pill");
    public static readonly Sprite Circle = Sprite.Ellipse("Circle");
}
