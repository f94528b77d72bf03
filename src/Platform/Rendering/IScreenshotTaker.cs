namespace Platform.Rendering;

/// <summary>A renderer that can save the frame it is drawing as a PNG file.</summary>
public interface IScreenshotTaker
{
    /// <summary>The next frame drawn is also written to <paramref name="path"/>.</summary>
    void RequestScreenshot(string path);
}
