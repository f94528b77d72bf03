/*
 * Each Render call clears the window, draws the product name as a centred title with a bar beneath
 * it, and presents the frame. RequestScreenshot only stores a path. The next Render saves its
 * finished drawing there, then forgets the path.
 */
using System.Numerics;
using Platform.Core;
using Raylib_cs;

namespace Platform.Rendering;

/// <summary>Draws each frame into the raylib window and writes requested screenshots before presenting.</summary>
public sealed class RaylibRenderer : IFrameRenderer, IScreenshotTaker
{
    private string? m_ScreenshotPath;

    public Color ClearColor { get; set; } = new(30, 36, 52, 255);

    /// <summary>
    /// A second request before the next frame replaces the first.
    /// </summary>
    public void RequestScreenshot(string path) => m_ScreenshotPath = path;

    public void Render(Engine engine)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ClearColor);
        DrawTitle(engine);
        if (m_ScreenshotPath is not null)
        {
            Screenshot.Save(m_ScreenshotPath);
            m_ScreenshotPath = null;
        }
        Raylib.EndDrawing();
    }

    private static void DrawTitle(Engine engine)
    {
        int width = engine.Screen.Width;
        string title = engine.Application.ProductName;
        // Integer division: a width of 1400 gives 100, and widths below 294 give 20.
        int size = Math.Max(20, width / 14);
        int textWidth = Raylib.MeasureText(title, size);
        Raylib.DrawText(title, (width - textWidth) / 2, engine.Screen.Height / 3, size, new Color(255, 214, 90, 255));
        Raylib.DrawRectangleV(new Vector2(width * 0.2f, engine.Screen.Height / 3f + size * 1.4f), new Vector2(width * 0.6f, 6), Color.RayWhite);
    }
}
