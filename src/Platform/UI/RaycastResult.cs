using System.Numerics;

namespace Platform.UI;

/// <summary>One UI element under a screen point; results come topmost first.</summary>
public readonly record struct RaycastResult(SceneObject SceneObject, Graphic Graphic, int SortingOrder, int Depth, Vector2 ScreenPosition)
{
    public bool IsValid => SceneObject is not null;
}
