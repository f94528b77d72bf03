/*
 * Turns one engine's UI draw list into raylib calls, once per frame. Draw builds the list, loads
 * the fonts its texts need, then walks the items in list order and hands each to the method for
 * its kind of graphic, which converts the rectangle to window pixels and sets a scissor where
 * something must be cut off. Shader, fonts and pictures load on first use, so a window must exist
 * by then, and they stay until Dispose. The codepoint buffer is shared by all text drawing, labels
 * included: FillCodepoints must run just before the DrawRuns calls that read it.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using DrawingColor = System.Drawing.Color;
using UiRect = Platform.UI.Rect;
using Image = Platform.UI.Image;

namespace Platform.Backends.Raylib;

using Raylib = Raylib_cs.Raylib;

// raylib's colour, not the renderer's own: these files hand colours straight to raylib.
using Color = Raylib_cs.Color;

/// <summary>What the UI renderer keeps for one engine's window: the draw list, the fonts and loaded pictures.</summary>
internal sealed unsafe partial class UiRenderContext : IDisposable
{
    private readonly UiDrawList m_List = new();
    /// <summary>
    /// Keyed by the path as the sprite gives it, before it is resolved against the content folder.
    /// </summary>
    private readonly Dictionary<string, Texture2D> m_Textures = new();
    /// <summary>
    /// Paths that were not on disk when first asked for. They are not looked up again while this
    /// context lives, so the warning comes once per path and a file added later stays unseen.
    /// </summary>
    private readonly HashSet<string> m_MissingTextures = new();
    /// <summary>
    /// Holds one line at a time; only the count returned by FillCodepoints says how much of it is
    /// valid, the rest is left over from earlier lines.
    /// </summary>
    private int[] m_Codepoints = new int[256];
    private UiFonts? m_Fonts;
    private float m_ScreenHeight;
    /// <summary>
    /// An Id of 0 means not loaded yet; both the lazy load and Dispose rely on that.
    /// </summary>
    private Shader m_ShapeShader;
    /// <summary>
    /// Mirrors which program raylib has active, so it may change only together with the Begin and
    /// End calls in DrawShapes.
    /// </summary>
    private bool m_DrawingShapes;

    public UiDrawList List => m_List;

    public void Draw(Engine engine)
    {
        EnsureFonts(engine);
        // Read anew each frame because ToScreen flips y with it; it must be set before any
        // rectangle is converted.
        m_ScreenHeight = engine.Screen.Height;
        m_List.Build(engine);
        // Fonts grow their atlases before anything is drawn, so no atlas changes under a queued draw.
        for (int i = 0; i < m_List.Count; i++)
            if (m_List[i].Graphic is Text text) m_Fonts.For(text).EnsureLoaded();
        for (int i = 0; i < m_List.Count; i++)
        {
            var item = m_List[i];
            var colour = ToRaylib(item.Graphic.DrawColor);
            if (colour.A == 0 && item.Graphic is not Text) continue;
            var rect = item.ScreenRect;
            if (item.Clipped)
            {
                // An item wholly outside its clip is dropped before the shader switch, so it
                // cannot break up a run of shapes.
                rect = rect.Intersect(item.Clip);
                if (rect.Width <= 0f || rect.Height <= 0f) continue;
            }
            // Runs of flat shapes draw with the shape program, everything that samples a picture with raylib's own.
            DrawShapes(item.Graphic is Image { Sprite.Shape: not SpriteShape.Texture } or Image { Sprite: null });
            switch (item.Graphic)
            {
                case Image image: DrawImage(image, item, colour); break;
                case Text text: DrawText(text, item, colour); break;
                case RawImage raw: DrawRawImage(raw, item, colour); break;
            }
        }
        // Leaves raylib's default program active for whatever the frame draws next, and the flag
        // false for the next call.
        DrawShapes(false);
    }

    /// <summary>Switches between the shape program and raylib's default one; each switch draws what is queued.</summary>
    private void DrawShapes(bool shapes)
    {
        if (shapes == m_DrawingShapes) return;
        if (shapes)
        {
            if (m_ShapeShader.Id == 0) m_ShapeShader = Raylib.LoadShaderFromMemory(UiShapeShader.Vertex, UiShapeShader.Fragment);
            Raylib.BeginShaderMode(m_ShapeShader);
        }
        else
        {
            Raylib.EndShaderMode();
        }
        m_DrawingShapes = shapes;
    }

    private void DrawImage(Image image, in UiDrawItem item, Color colour)
    {
        var rect = item.ScreenRect;
        var filled = image.FilledRect(rect);
        bool radial = image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360;
        if (filled.Width <= 0f || filled.Height <= 0f || (radial && image.FillAmount <= 0f)) return;
        // A partly filled image is still drawn at its full rectangle and cut by the scissor, so
        // its picture and corners are not squeezed into the filled part.
        bool scissor = item.Clipped || filled != rect;
        if (scissor && !BeginScissor(item.Clipped ? filled.Intersect(item.Clip) : filled)) return;
        var dest = ToScreen(rect);
        float pixelsPerUnit = MathF.Abs(image.Transform.LossyScale.X);
        if (radial)
        {
            var centre = new Vector2(dest.X + dest.Width / 2, dest.Y + dest.Height / 2);
            // Angles are in degrees with y pointing down, so -90 is the top and the sweep runs
            // clockwise: a FillAmount of 0.25 ends at 0, the right-hand side. The sprite plays no
            // part here; the result is a plain disc sector.
            Raylib.DrawCircleSector(centre, MathF.Min(dest.Width, dest.Height) / 2, -90f, -90f + 360f * image.FillAmount, 48, colour);
        }
        else
        {
            SpriteShapes(image.Sprite, dest, colour, pixelsPerUnit, image.PreserveAspect);
        }
        // Reached only when BeginScissor succeeded, since a failed one has already returned; the
        // pair must stay balanced.
        if (scissor) Raylib.EndScissorMode();
    }

    private void DrawRawImage(RawImage raw, in UiDrawItem item, Color colour)
    {
        if (raw.Texture?.GpuData is not RenderTexture2D target) return;
        if (item.Clipped && !BeginScissor(item.ScreenRect.Intersect(item.Clip))) return;
        var texture = target.Texture;
        // A render texture is stored bottom row first: the source is read upside down.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), ToScreen(item.ScreenRect), Vector2.Zero, 0f, colour);
        if (item.Clipped) Raylib.EndScissorMode();
    }

    private void SpriteShapes(Sprite? sprite, Rectangle dest, Color colour, float pixelsPerUnit, bool preserveAspect)
    {
        // No sprite counts as a plain rectangle, which is why the other cases may use the sprite
        // without a null check.
        switch (sprite?.Shape ?? SpriteShape.Rectangle)
        {
            case SpriteShape.Rectangle:
                Raylib.DrawRectangleRec(dest, colour);
                break;
            case SpriteShape.RoundedRectangle:
                float shortSide = MathF.Min(dest.Width, dest.Height);
                // Raylib wants the radius as a fraction of half the short side. A CornerRadius of
                // 8 at 2 pixels per unit on a short side of 64 gives 8 * 2 * 2 / 64 = 0.5, a
                // radius of 16 pixels; the clamp stops at fully round ends.
                float roundness = shortSide <= 0f ? 0f : Math.Clamp(sprite!.CornerRadius * pixelsPerUnit * 2f / shortSide, 0f, 1f);
                Raylib.DrawRectangleRounded(dest, roundness, 16, colour);
                break;
            case SpriteShape.Ellipse:
                Raylib.DrawEllipse((int)(dest.X + dest.Width / 2), (int)(dest.Y + dest.Height / 2), dest.Width / 2, dest.Height / 2, colour);
                break;
            case SpriteShape.Icon:
                IconPainter.Draw(sprite!.IconKind, Square(dest), colour);
                break;
            case SpriteShape.Texture:
                DrawTexture(sprite!, dest, colour, preserveAspect);
                break;
        }
    }

    private void DrawTexture(Sprite sprite, Rectangle dest, Color colour, bool preserveAspect)
    {
        var path = sprite.FilePath!;
        if (!m_Textures.TryGetValue(path, out var texture))
        {
            if (m_MissingTextures.Contains(path)) return;
            var full = Path.IsPathRooted(path) ? path : Path.Combine(ApplicationInfo.ContentPath, path);
            if (!File.Exists(full))
            {
                m_MissingTextures.Add(path);
                ConsoleLog.LogWarning($"UI picture not found: {full}");
                return;
            }
            texture = Raylib.LoadTexture(full);
            // Trilinear filtering blends between mipmap levels, so they are generated first. The
            // call updates this local struct, which is why it is put in the cache only afterwards.
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            m_Textures[path] = texture;
        }
        if (preserveAspect && texture.Height > 0)
        {
            float aspect = texture.Width / (float)texture.Height;
            // Largest size of the picture's aspect that fits, then centred. A square picture in a
            // 200 by 100 area gets w = min(200, 100) = 100 and h = 100, and moves 50 to the right.
            float w = MathF.Min(dest.Width, dest.Height * aspect), h = w / aspect;
            dest = new Rectangle(dest.X + (dest.Width - w) / 2, dest.Y + (dest.Height - h) / 2, w, h);
        }
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0f, colour);
    }

    private void DrawText(Text text, in UiDrawItem item, Color colour)
    {
        // A fully transparent text draws no outline either, as the outline's alpha is scaled by
        // the text's.
        if (text.Characters.Length == 0 || colour.A == 0) return;
        var font = m_Fonts!.For(text);
        float ppu = MathF.Abs(text.Transform.LossyScale.X);
        // The layout below divides by this scale, so zero has to leave here.
        if (ppu <= 0f) return;
        var rect = item.ScreenRect;
        // Layout in canvas units (the measurer scales with the size), drawing in pixels.
        var layout = text.GetLayout(font, rect.Width / ppu, rect.Height / ppu);
        float size = layout.FontSize * ppu;
        float lineHeight = font.LineHeight(size) * text.LineSpacing;
        float blockHeight = layout.Lines.Count * lineHeight;
        var dest = ToScreen(rect);
        // Alignment values run row by row through a 3 by 3 grid: 5 gives column 2 and row 1, so
        // right-aligned and vertically centred.
        int column = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float top = row switch
        {
            0 => dest.Y,
            1 => dest.Y + (dest.Height - blockHeight) / 2,
            _ => dest.Y + dest.Height - blockHeight,
        };
        // Only the item's clip cuts text; without one, lines that do not fit run past the text's
        // own rectangle.
        bool scissor = item.Clipped && BeginScissor(item.Clip);
        if (item.Clipped && !scissor) return;
        var outline = ToRaylib(text.OutlineColor);
        // Fades the outline along with the text: alpha 200 under a text alpha of 128 becomes 200 *
        // 128 / 255 = 100.
        outline.A = (byte)(outline.A * colour.A / 255);
        // Centres the glyph height within the line: size 20 in a line of 28 starts 4 pixels down.
        float glyphTop = (lineHeight - size) / 2;
        for (int l = 0; l < layout.Lines.Count; l++)
        {
            var line = layout.Lines[l];
            float width = line.Width * ppu;
            float x = column switch
            {
                0 => dest.X,
                1 => dest.X + (dest.Width - width) / 2,
                _ => dest.X + dest.Width - width,
            };
            var position = new Vector2(MathF.Round(x), MathF.Round(top + l * lineHeight + glyphTop));
            // Filled once per line and read by the outline, fill and bold passes below, so nothing
            // between them may refill the buffer.
            int count = FillCodepoints(text.Characters, line.Start, line.Length);
            if (outline.A > 0)
            {
                // Eight copies, 45 degrees apart and at least one pixel out, form the outline;
                // they come before the fill so that it covers their middle.
                float o = MathF.Max(1f, text.OutlineWidth * ppu);
                for (int k = 0; k < 8; k++)
                {
                    float angle = k * MathF.PI / 4;
                    DrawRuns(font, count, position + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * o, size, outline);
                }
            }
            DrawRuns(font, count, position, size, colour);
            // The built-in font has no bold face here, so a second pass one pixel to the right
            // thickens the strokes.
            if (text.Bold && font.IsBuiltIn)
                DrawRuns(font, count, position + new Vector2(1, 0), size, colour);
        }
        if (scissor) Raylib.EndScissorMode();
    }

    // Draws the filled codepoints in runs of one font each.
    private void DrawRuns(TextFont font, int count, Vector2 position, float size, Color colour)
    {
        int start = 0;
        // Pinned because raylib reads the run through a raw pointer; the array must not be
        // replaced inside this block.
        fixed (int* codepoints = m_Codepoints)
        {
            while (start < count)
            {
                var runFont = font.Pick(m_Codepoints[start]);
                int end = start + 1;
                // The run's width is summed from the same advances the layout measures with, and
                // tells where the next run starts when the font changes midway.
                float width = runFont.Advance(m_Codepoints[start], size);
                while (end < count && font.Pick(m_Codepoints[end]) == runFont)
                {
                    width += runFont.Advance(m_Codepoints[end], size);
                    end++;
                }
                Raylib.DrawTextCodepoints(runFont.Font, codepoints + start, end - start, position, size, 0f, colour);
                position.X += width;
                start = end;
            }
        }
    }

    private int FillCodepoints(ReadOnlySpan<char> s, int start, int length)
    {
        // A codepoint takes one or two chars, so length is always room enough. The old contents
        // are dropped, as the loop below writes the line from the start.
        if (m_Codepoints.Length < length) m_Codepoints = new int[length * 2];
        int n = 0;
        for (int i = start; i < start + length; i++)
        {
            int c = s[i];
            // A surrogate pair becomes one codepoint, so the returned count can be smaller than
            // length; a high surrogate ending the range is kept as it is.
            if (char.IsHighSurrogate(s[i]) && i + 1 < start + length) { c = char.ConvertToUtf32(s[i], s[i + 1]); i++; }
            m_Codepoints[n++] = c;
        }
        return n;
    }

    private bool BeginScissor(UiRect clip)
    {
        var r = ToScreen(clip);
        // Rounds outwards so that partly covered pixels stay visible: X 10.4 with width 5.2 ends
        // at 15.6 and gives x = 10, w = 6.
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = (int)MathF.Ceiling(r.X + r.Width) - x, h = (int)MathF.Ceiling(r.Y + r.Height) - y;
        // False means nothing is visible and no scissor was started, so the caller must skip both
        // its drawing and EndScissorMode.
        if (w <= 0 || h <= 0) return false;
        Raylib.BeginScissorMode(x, y, w, h);
        return true;
    }

    // UI rectangles count y up from the bottom; raylib counts down from the top.
    private Rectangle ToScreen(UiRect r) => new(r.X, m_ScreenHeight - r.YMax, r.Width, r.Height);

    private static Rectangle Square(Rectangle r)
    {
        float side = MathF.Min(r.Width, r.Height);
        return new Rectangle(r.X + (r.Width - side) / 2, r.Y + (r.Height - side) / 2, side, side);
    }

    internal static Color ToRaylib(DrawingColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Unloading frees GPU objects, so this has to run while the window is still open.
    /// </summary>
    public void Dispose()
    {
        if (m_ShapeShader.Id != 0) Raylib.UnloadShader(m_ShapeShader);
        m_ShapeShader = default;
        m_Fonts?.Dispose();
        foreach (var texture in m_Textures.Values) Raylib.UnloadTexture(texture);
        m_Textures.Clear();
    }
}
