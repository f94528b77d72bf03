namespace Platform.UI;

/// <summary>How a <see cref="CanvasScaler"/> turns the screen size into a scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is fitted to the screen, blending width and height by the match.</summary>
    ScaleWithScreenSize,
}
