using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Sets the scale factor of the root canvas on its object. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/>
/// the reference resolution is fitted to the screen: <see cref="MatchWidthOrHeight"/> 0 fits the width, 1 the
/// height, and values between blend the two on a logarithmic scale, so the layout keeps its proportions on
/// screens of other aspects.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280f, 720f);

    [TemplateField] private Vector2 m_ReferenceResolution = DefaultReferenceResolution;
    [TemplateField] private float m_MatchWidthOrHeight;

    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>Pixels per unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;

    public Vector2 ReferenceResolution
    {
        get => m_ReferenceResolution;
        set
        {
            if (!(value.X > 0f && value.Y > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The reference resolution of '{Name}' must be positive in both directions.");
            m_ReferenceResolution = value;
        }
    }

    /// <summary>The blend between fitting the width (0) and the height (1). Values outside [0, 1] are kept but act as the nearest end.</summary>
    public float MatchWidthOrHeight
    {
        get => m_MatchWidthOrHeight;
        set => m_MatchWidthOrHeight = value;
    }

    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
            return ScaleFactor > 0f ? ScaleFactor : 1f;
        // Past the ends the blend would extrapolate into scales neither side asks for.
        float match = Math.Clamp(m_MatchWidthOrHeight, 0f, 1f);
        float logWidth = MathF.Log2(screenSize.X / m_ReferenceResolution.X);
        float logHeight = MathF.Log2(screenSize.Y / m_ReferenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
