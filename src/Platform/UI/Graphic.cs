using System.Drawing;

namespace Platform.UI;

/// <summary>
/// A visible UI element: a colour over a rectangle (<see cref="RectTransform"/>, added when missing). Drawn
/// by the canvas above it in hierarchy order, later siblings on top; hit by ray casts when
/// <see cref="RaycastTarget"/> is set, whatever its colour's alpha.
/// </summary>
public abstract class Graphic : Behaviour
{
    [TemplateField] private Color m_Color = Color.White;

    public bool RaycastTarget = true;

    public Color Color
    {
        get => m_Color;
        set => m_Color = value;
    }

    /// <summary>The colour a <see cref="Selectable"/> multiplies in for its pressed or disabled look; white when none.</summary>
    public Color Tint { get; internal set; } = Color.White;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>The colour as drawn: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => Multiply(m_Color, Tint);

    /// <summary>The canvas this graphic draws on, or null outside every canvas.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    protected override void Awake() => RectTransform.Of(SceneObject);

    internal static Color Multiply(Color a, Color b) =>
        Color.FromArgb(a.A * b.A / 255, a.R * b.R / 255, a.G * b.G / 255, a.B * b.B / 255);
}
