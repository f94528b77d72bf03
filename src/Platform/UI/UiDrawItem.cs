namespace Platform.UI;

/// <summary>One graphic to draw: its screen rectangle (after press feedback), the clip of the masks above it, and its canvas order.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, Rect ScreenRect, Rect Clip, bool Clipped, int SortingOrder);
