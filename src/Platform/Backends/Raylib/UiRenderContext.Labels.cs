using System.Numerics;
using Raylib_cs;

namespace Platform.Backends.Raylib;

using Color = Raylib_cs.Color;

internal sealed unsafe partial class UiRenderContext
{
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(m_Fonts))]
    private void EnsureFonts(Engine engine) => m_Fonts ??= new UiFonts(engine.Application.SystemLanguage);

    /// <summary>
    /// One line of text in the UI's fonts, outside any canvas (the ads' overlay): <paramref name="size"/> pixels
    /// high, its top at <paramref name="y"/> (pixels from the top of the window), centred on <paramref name="centreX"/>.
    /// </summary>
    /// <returns>The width drawn, in pixels.</returns>
    public float DrawLabel(Engine engine, string text, float centreX, float y, float size, Color colour, bool bold)
    {
        var (font, count, width) = Lay(engine, text, size, bold);
        if (font is null) return 0f;
        var position = new Vector2(MathF.Round(centreX - width / 2), MathF.Round(y));
        DrawRuns(font, count, position, size, colour);
        if (bold && font.IsBuiltIn) DrawRuns(font, count, position + new Vector2(1, 0), size, colour);
        return width;
    }

    /// <summary>The width of <paramref name="text"/> at <paramref name="size"/> pixels in the UI's fonts.</summary>
    public float MeasureLabel(Engine engine, string text, float size, bool bold) => Lay(engine, text, size, bold).Width;

    // The font a label draws in, its codepoints (left in the shared buffer) and its width; no font for nothing to draw.
    private (TextFont? Font, int Count, float Width) Lay(Engine engine, string text, float size, bool bold)
    {
        EnsureFonts(engine);
        if (string.IsNullOrEmpty(text) || size <= 0f) return (null, 0, 0f);
        var font = m_Fonts.For(text, bold);
        font.EnsureLoaded();
        int count = FillCodepoints(text, 0, text.Length);
        float width = 0f;
        for (int i = 0; i < count; i++) width += font.Advance(m_Codepoints[i], size);
        return (font, count, width);
    }
}
