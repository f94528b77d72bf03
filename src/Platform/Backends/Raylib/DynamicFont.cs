using Platform.Rendering;
using Platform.UI;
using Raylib_cs;

namespace Platform.Backends.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// A TTF font rasterised for the characters in use: texts with characters the atlas lacks add them and the
/// atlas is rebuilt before drawing. Glyphs are drawn from a mipmapped atlas at <see cref="BaseSize"/> pixels
/// and scaled to each text's size. Without a file it stands for raylib's built-in font.
/// </summary>
internal sealed unsafe class DynamicFont : ITextMeasurer, IDisposable
{
    public const int BaseSize = 64;

    private readonly string? m_File;
    private byte[]? m_FileData;   // read once: the atlas is rebuilt from memory as characters join
    private readonly HashSet<int> m_Codepoints = new();
    private Font m_Font;
    private bool m_Loaded;
    private bool m_Dirty = true;
    private bool m_Failed;
    // Advance of each codepoint at BaseSize, filled as the atlas is (re)built.
    private readonly Dictionary<int, float> m_Advances = new();

    public DynamicFont(string? file, IEnumerable<int> initial)
    {
        m_File = file;
        foreach (var c in initial) m_Codepoints.Add(c);
    }

    public bool IsBuiltIn => m_File is null || m_Failed;

    public Font Font
    {
        get { EnsureLoaded(); return m_Font; }
    }

    /// <summary>Adds the characters of <paramref name="text"/> the atlas lacks; true when any was new.</summary>
    public bool Require(ReadOnlySpan<char> text)
    {
        if (m_File is null || m_Failed) return false;
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { c = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            if (c >= 32 && m_Codepoints.Add(c)) added = true;
        }
        if (added) m_Dirty = true;
        return added;
    }

    public float Advance(int codepoint, float fontSize)
    {
        EnsureLoaded();
        if (!m_Advances.TryGetValue(codepoint, out var advance))
        {
            advance = MeasureGlyph(codepoint);
            m_Advances[codepoint] = advance;
        }
        return advance * fontSize / m_Font.BaseSize;
    }

    public float LineHeight(float fontSize) => fontSize * 1.22f;

    public bool NeedsLoad => !m_Loaded || m_Dirty;

    public void EnsureLoaded()
    {
        if (m_Loaded && !m_Dirty) return;
        if (m_Loaded && m_File is not null && !m_Failed)
        {
            Rlgl.DrawRenderBatchActive();   // the old atlas may still be queued for drawing
            Raylib.UnloadFont(m_Font);
        }
        m_Advances.Clear();
        if (m_File is null)
        {
            m_Font = Raylib.GetFontDefault();
        }
        else
        {
            var codepoints = m_Codepoints.ToArray();
            m_FileData ??= ReadFile(m_File);
            m_Font = m_FileData.Length == 0 ? default
                : Raylib.LoadFontFromMemory(FontCollection.FileType(m_FileData), m_FileData, BaseSize, codepoints, codepoints.Length);
            // raylib answers a font it cannot read with its built-in font, which must never be unloaded.
            if (m_Font.GlyphCount > 0 && m_Font.Texture.Id != 0 && m_Font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.GenTextureMipmaps(ref m_Font.Texture);
                Raylib.SetTextureFilter(m_Font.Texture, TextureFilter.Trilinear);
            }
            else
            {
                // An unreadable font draws with the built-in one rather than not at all.
                if (!m_Failed) Platform.Diagnostics.ConsoleLog.LogWarning($"The UI font {m_File} could not be loaded: texts use the built-in font.");
                m_Failed = true;
                m_Font = Raylib.GetFontDefault();
            }
        }
        m_Loaded = true;
        m_Dirty = false;
    }

    private static byte[] ReadFile(string path)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            var font = FontCollection.IsCollection(data) ? FontCollection.Extract(data) : data;
            // No bytes means "use the built-in font": a file that is not a whole font is never handed to raylib.
            return FontCollection.IsWholeFont(font) ? font : [];
        }
        catch (IOException) { return []; }
        catch (UnauthorizedAccessException) { return []; }
        catch (InvalidDataException) { return []; }          // a damaged collection
        catch (ArgumentOutOfRangeException) { return []; }   // a collection that holds no font
    }

    /// <summary>True when the atlas holds a real glyph for <paramref name="codepoint"/> (the file has it).</summary>
    public bool HasGlyph(int codepoint)
    {
        EnsureLoaded();
        if (m_Font.GlyphCount == 0) return false;
        int index = Raylib.GetGlyphIndex(m_Font, codepoint);
        var glyph = m_Font.Glyphs[index];
        return glyph.Value == codepoint && (codepoint == ' ' || m_Font.Recs[index].Width > 0 || glyph.AdvanceX > 0);
    }

    private float MeasureGlyph(int codepoint)
    {
        int index = Raylib.GetGlyphIndex(m_Font, codepoint);
        var glyph = m_Font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : m_Font.Recs[index].Width;
    }

    public void Dispose()
    {
        if (m_Loaded && m_File is not null && !m_Failed) Raylib.UnloadFont(m_Font);
        m_Loaded = false;
    }
}
