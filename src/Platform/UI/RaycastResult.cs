using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>One UI element under a screen point; results come topmost first.</summary>
public readonly record struct RaycastResult(SceneObject SceneObject, Graphic Graphic, int SortingOrder, int Depth, Vector2 ScreenPosition)
{
    public bool IsValid => SceneObject is not null;
}
