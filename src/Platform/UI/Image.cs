using System.Drawing;

namespace Platform.UI;

/// <summary>
/// Shows a <see cref="Sprite"/> tinted by its colour (a plain rectangle without one). A filled image shows
/// the part given by <see cref="FillAmount"/>, which is kept within [0, 1].
/// </summary>
public class Image : Graphic
{
    [TemplateField] private float m_FillAmount = 1f;

    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int FillOrigin;

    /// <summary>Icons and pictures keep their aspect inside the rectangle.</summary>
    public bool PreserveAspect = true;

    public float FillAmount
    {
        get => m_FillAmount;
        set => m_FillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the rectangle to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null)
            RectTransform.SizeDelta = Sprite.Size;
    }

    /// <summary>The part of <paramref name="rect"/> a horizontal or vertical fill covers.</summary>
    public Rect FilledRect(Rect rect)
    {
        if (Type != ImageType.Filled) return rect;
        float f = m_FillAmount;
        return FillMethod switch
        {
            FillMethod.Horizontal when FillOrigin == 1 => new Rect(rect.XMax - rect.Width * f, rect.Y, rect.Width * f, rect.Height),
            FillMethod.Horizontal => rect with { Width = rect.Width * f },
            FillMethod.Vertical when FillOrigin == 1 => new Rect(rect.X, rect.YMax - rect.Height * f, rect.Width, rect.Height * f),
            FillMethod.Vertical => rect with { Height = rect.Height * f },
            _ => rect,
        };
    }

    /// <summary>Sets a colour from 0..255 components.</summary>
    public void SetColor(int r, int g, int b, int a = 255) => Color = Color.FromArgb(a, r, g, b);
}
