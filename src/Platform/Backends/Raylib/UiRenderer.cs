using System.Runtime.CompilerServices;

using Platform.UI;
using Platform.Rendering;
namespace Platform.Backends.Raylib;

/// <summary>
/// Draws the UI over whatever the frame already holds: every enabled canvas on the UI layer, in ascending
/// sorting order, between <c>BeginDrawing</c> and <c>EndDrawing</c> of the frame renderer. Fonts and
/// pictures are loaded on first use and kept per engine (one engine lives in one window).
/// </summary>
public static class UiRenderer
{
    private static readonly ConditionalWeakTable<Engine, UiRenderContext> s_Contexts = new();

    public static void Draw(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        s_Contexts.GetValue(engine, static _ => new UiRenderContext()).Draw(engine);
    }

    /// <summary>Frees the fonts and pictures of <paramref name="engine"/>'s window; call before the window closes.</summary>
    public static void Unload(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (s_Contexts.TryGetValue(engine, out var context))
        {
            context.Dispose();
            s_Contexts.Remove(engine);
        }
    }
}
