namespace Platform.SceneGraph;

/// <summary>The drawing surface's size in pixels; the window host updates it when the window is resized.</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height) => Resize(width, height);

    public int Width { get; private set; }
    public int Height { get; private set; }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width}x{height} pixels is not possible.");
        Width = width;
        Height = height;
    }
}
