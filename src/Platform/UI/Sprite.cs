using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A picture an <see cref="Image"/> shows: a shape drawn by the renderer (rectangle, rounded rectangle,
/// ellipse, procedural icon) or a picture file. Sprites are shared, immutable values: copies of an image
/// refer to the same sprite.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, SpriteShape shape, Vector2 size)
    {
        Name = name;
        Shape = shape;
        Size = size;
    }

    public string Name { get; }
    public SpriteShape Shape { get; }

    /// <summary>Natural size in canvas units (used by <see cref="Image.SetNativeSize"/>).</summary>
    public Vector2 Size { get; }

    public float CornerRadius { get; private init; }
    public IconKind IconKind { get; private init; }
    public string? FilePath { get; private init; }

    public static Sprite RoundedRectangle(float cornerRadius, string name = "RoundedRectangle")
    {
        if (!(cornerRadius >= 0f))
            throw new ArgumentOutOfRangeException(nameof(cornerRadius), cornerRadius, "A corner radius cannot be negative.");
        return new Sprite(name, SpriteShape.RoundedRectangle, new Vector2(cornerRadius * 2f)) { CornerRadius = cornerRadius };
    }

    public static Sprite Ellipse(string name = "Ellipse") => new(name, SpriteShape.Ellipse, new Vector2(100f));

    public static Sprite Rectangle(string name = "Rectangle") => new(name, SpriteShape.Rectangle, new Vector2(100f));

    public static Sprite Icon(IconKind icon, float size = 100f) => new(icon.ToString(), SpriteShape.Icon, new Vector2(size)) { IconKind = icon };

    /// <summary>A picture file; <paramref name="size"/> is its natural size in canvas units.</summary>
    public static Sprite FromFile(string path, Vector2 size)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new Sprite(Path.GetFileNameWithoutExtension(path), SpriteShape.Texture, size) { FilePath = path };
    }

    public override string ToString() => Name;
}
