using Platform.Rendering;

namespace Platform.Backends.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Clears the window to one colour and draws only the UI canvases over it, no camera: the UI on its own, for
/// checking and measuring it.
/// </summary>
public sealed class UiOnlyRenderer : IFrameRenderer, IScreenshotTaker
{
    private string? m_ScreenshotPath;

    public Color Background { get; set; } = Color.FromBytes(20, 20, 30);

    /// <summary>When false a frame is only cleared and presented: the cost of a frame without its UI.</summary>
    public bool DrawUi { get; set; } = true;

    public void RequestScreenshot(string path) => m_ScreenshotPath = path;

    public void Render(Engine engine)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibRenderer.ToRaylib(Background));
        if (DrawUi) UiRenderer.Draw(engine);
        if (m_ScreenshotPath is not null)
        {
            Screenshot.Save(m_ScreenshotPath);
            m_ScreenshotPath = null;
        }
        Raylib.EndDrawing();
    }
}
