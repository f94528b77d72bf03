namespace Platform.UI;

/// <summary>An edge of the parent rectangle, for <see cref="RectTransform.SetInsetAndSizeFromParentEdge"/>.</summary>
public enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}
