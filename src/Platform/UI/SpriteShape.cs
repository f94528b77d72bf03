namespace Platform.UI;

/// <summary>What a <see cref="Sprite"/> draws.</summary>
public enum SpriteShape
{
    /// <summary>A plain rectangle (an image without a sprite draws this too).</summary>
    Rectangle,
    /// <summary>A rectangle with round corners of <see cref="Sprite.CornerRadius"/> canvas units.</summary>
    RoundedRectangle,
    /// <summary>An ellipse filling the rectangle.</summary>
    Ellipse,
    /// <summary>A procedural icon (<see cref="Sprite.IconKind"/>), drawn keeping its aspect.</summary>
    Icon,
    /// <summary>A picture file (<see cref="Sprite.FilePath"/>).</summary>
    Texture,
}
