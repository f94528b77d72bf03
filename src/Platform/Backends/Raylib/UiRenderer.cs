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
        Context(engine).Draw(engine);
    }

    /// <summary>
    /// One line of text in the fonts the UI draws with (so Chinese texts find their glyphs), for what is drawn
    /// outside the canvases: <paramref name="size"/> pixels high, its top <paramref name="y"/> pixels from the
    /// top of the window, centred on <paramref name="centreX"/>. Returns the width drawn.
    /// </summary>
    public static float DrawLabel(Engine engine, string text, float centreX, float y, float size, Raylib_cs.Color colour, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Context(engine).DrawLabel(engine, text, centreX, y, size, colour, bold);
    }

    /// <summary>The width in pixels that <see cref="DrawLabel"/> would draw.</summary>
    public static float MeasureLabel(Engine engine, string text, float size, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Context(engine).MeasureLabel(engine, text, size, bold);
    }

    private static UiRenderContext Context(Engine engine) => engine.Systems.GetOrAdd(static _ => new UiRenderContext());

    /// <summary>Frees the fonts and pictures of <paramref name="engine"/>'s window; call before the window closes.</summary>
    public static void Unload(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Systems.Get<UiRenderContext>() is { } context && engine.Systems.Remove(context))
            context.Dispose();
    }
}
