namespace Platform.UI;

/// <summary>
/// Breaks a text into lines: at line feeds, and, when wrapping, before the word that would cross the width.
/// Ideographs break between any two characters; a word wider than the whole line breaks between characters.
/// Spaces at a wrap point are dropped.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> m_Lines = new();

    public IReadOnlyList<TextLine> Lines => m_Lines;

    /// <summary>The font size the lines were laid out at (smaller than asked when best fit shrank it).</summary>
    public float FontSize { get; private set; }

    public float Height { get; private set; }

    public float Width { get; private set; }

    public void Build(string text, float fontSize, float maxWidth, bool wrap, ITextMeasurer measurer, float lineSpacing = 1f)
    {
        ArgumentNullException.ThrowIfNull(text);
        Build(text.AsSpan(), fontSize, maxWidth, wrap, measurer, lineSpacing);
    }

    /// <summary>Lays out characters that need not be a string; the lines index into <paramref name="text"/>.</summary>
    public void Build(ReadOnlySpan<char> text, float fontSize, float maxWidth, bool wrap, ITextMeasurer measurer, float lineSpacing = 1f)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        m_Lines.Clear();
        FontSize = fontSize;
        Width = 0f;
        bool limit = wrap && maxWidth > 0f;
        int lineStart = 0;
        float width = 0f;
        int breakAt = -1;          // index just after the last place a line may end
        float widthAtBreak = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                AddLine(text, lineStart, i, width);
                lineStart = i + 1;
                width = 0f;
                breakAt = -1;
                continue;
            }
            int codepoint = c;
            int units = 1;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(c, text[i + 1]);
                units = 2;
            }
            float advance = measurer.Advance(codepoint, fontSize);
            if (limit && c != ' ' && width + advance > maxWidth && i > lineStart)
            {
                if (breakAt > lineStart)
                {
                    AddLine(text, lineStart, breakAt, widthAtBreak);
                    lineStart = SkipSpaces(text, breakAt);
                    width = Measure(text, lineStart, i, fontSize, measurer);
                }
                else
                {
                    AddLine(text, lineStart, i, width);
                    lineStart = i;
                    width = 0f;
                }
                breakAt = -1;
            }
            if (c == ' ')
            {
                breakAt = i;
                widthAtBreak = width;
            }
            else if (IsIdeograph(codepoint))
            {
                if (i > lineStart) { breakAt = i; widthAtBreak = width; }
            }
            width += advance;
            if (units == 2) i++;
            if (IsIdeograph(codepoint))
            {
                breakAt = i + 1;
                widthAtBreak = width;
            }
        }
        AddLine(text, lineStart, text.Length, width);
        Height = m_Lines.Count * measurer.LineHeight(fontSize) * lineSpacing;
    }

    private void AddLine(ReadOnlySpan<char> text, int start, int end, float width)
    {
        while (end > start && text[end - 1] == ' ') end--;   // trailing spaces take no room at a break
        m_Lines.Add(new TextLine(start, end - start, width));
        Width = MathF.Max(Width, width);
    }

    private static int SkipSpaces(ReadOnlySpan<char> text, int index)
    {
        while (index < text.Length && text[index] == ' ') index++;
        return index;
    }

    private static float Measure(ReadOnlySpan<char> text, int start, int end, float fontSize, ITextMeasurer measurer)
    {
        float width = 0f;
        for (int i = start; i < end; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < end) { codepoint = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            width += measurer.Advance(codepoint, fontSize);
        }
        return width;
    }

    /// <summary>CJK ideographs, kana and full-width forms, which may break anywhere.</summary>
    public static bool IsIdeograph(int codepoint) =>
        codepoint is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF
            or >= 0x20000 and <= 0x2FA1F;
}
