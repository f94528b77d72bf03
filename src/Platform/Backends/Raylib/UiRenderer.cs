using Platform.UI;
using Platform.Rendering;
namespace Platform.Backends.Raylib;

/// <summary>
/// Draws the UI over whatever the frame already holds: every enabled canvas on the UI layer, in ascending
/// sorting order, between <c>BeginDrawing</c> and <c>EndDrawing</c> of the frame renderer. Fonts and
/// pictures are loaded on first use and kept with the engine's systems (one engine lives in one window),
/// which frees them when the engine ends.
/// </summary>
public static class UiRenderer
{
    public static void Draw(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Systems.GetOrAdd(static _ => new UiRenderContext()).Draw(engine);
    }

    /// <summary>Frees the fonts and pictures of <paramref name="engine"/>'s window; call before the window closes.</summary>
    public static void Unload(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Systems.Get<UiRenderContext>() is { } context && engine.Systems.Remove(context))
            context.Dispose();
    }
}
