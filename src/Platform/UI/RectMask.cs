namespace Platform.UI;

/// <summary>Clips everything below its object to its rectangle, in drawing and in ray casts (the viewport of a scroll view).</summary>
public sealed class RectMask : Behaviour
{
}
