namespace Platform.Tween;

/// <summary>Easing curves of a tween; <see cref="OutQuad"/> is the default.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    OutBack,
}
