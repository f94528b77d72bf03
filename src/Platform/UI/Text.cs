using System.Drawing;

namespace Platform.UI;

/// <summary>
/// A text in its rectangle: font size in canvas units, colour, alignment, wrapping at the rectangle's width,
/// and an optional outline for legibility over the scene. The renderer picks the font: the Latin font, or the
/// CJK font for texts with ideographs and for a Chinese system language.
/// </summary>
public class Text : Graphic
{
    [TemplateField] private string m_Content = string.Empty;
    [TemplateField] private int m_FontSize = 28;
    // Content set through SetCharacters lives in a reused buffer; the string is made only when Content is read.
    [TemplateField] private char[]? m_Chars;
    [TemplateField] private int m_CharCount;
    [TemplateField] private bool m_FromChars;
    [TemplateField] private bool m_ContentStale;

    private readonly TextLayout m_Layout = new();
    private int m_Version;   // moves on every change of the characters; the layout keys on it
    private int m_LaidOutVersion = -1;
    private float m_LaidOutWidth = float.NaN, m_LaidOutHeight = float.NaN;
    private int m_LaidOutSize;
    private ITextMeasurer? m_LaidOutMeasurer;
    private bool m_LaidOutWrap, m_LaidOutBestFit;

    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    /// <summary>Wraps at the rectangle's width; without it lines run past the edges.</summary>
    public bool Wrap = true;

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool BestFit;

    public int MinFontSize = 10;

    public float LineSpacing = 1f;

    public bool Bold;

    /// <summary>Outline drawn around the glyphs; <see cref="Color.Empty"/> (alpha 0) draws none.</summary>
    public Color OutlineColor = Color.Empty;

    public float OutlineWidth = 2f;

    public Text() => RaycastTarget = false;

    public string Content
    {
        get
        {
            if (m_ContentStale)
            {
                m_Content = new string(m_Chars!, 0, m_CharCount);
                m_ContentStale = false;
            }
            return m_Content;
        }
        set
        {
            value ??= string.Empty;
            if (!Characters.SequenceEqual(value)) m_Version++;
            m_Content = value;
            m_FromChars = false;
            m_ContentStale = false;
        }
    }

    /// <summary>The characters shown, read without making a string.</summary>
    public ReadOnlySpan<char> Characters => m_FromChars ? m_Chars.AsSpan(0, m_CharCount) : m_Content.AsSpan();

    /// <summary>
    /// Sets the content from characters (a number formatted into a stack buffer, say) without allocating: they
    /// are copied into a buffer the text keeps. Setting the characters already shown changes nothing.
    /// </summary>
    public void SetCharacters(ReadOnlySpan<char> characters)
    {
        if (Characters.SequenceEqual(characters)) return;
        if (m_Chars is null || m_Chars.Length < characters.Length)
        {
            var grown = new char[Math.Max(16, characters.Length * 2)];
            characters.CopyTo(grown);
            m_Chars = grown;
        }
        else
        {
            characters.CopyTo(m_Chars);
        }
        m_CharCount = characters.Length;
        m_FromChars = true;
        m_ContentStale = true;
        m_Version++;
    }

    public int FontSize
    {
        get => m_FontSize;
        set
        {
            if (value <= 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The font size of '{Name}' must be positive.");
            m_FontSize = value;
        }
    }

    /// <summary>The lines of the text for a rectangle of <paramref name="width"/> x <paramref name="height"/>, laid out again only when something changed.</summary>
    public TextLayout GetLayout(ITextMeasurer measurer, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        if (m_LaidOutVersion == m_Version && m_LaidOutWidth == width && m_LaidOutHeight == height
            && m_LaidOutSize == m_FontSize && m_LaidOutMeasurer == measurer && m_LaidOutWrap == Wrap && m_LaidOutBestFit == BestFit)
            return m_Layout;
        m_Layout.Build(Characters, m_FontSize, width, Wrap, measurer, LineSpacing);
        if (BestFit)
        {
            for (int size = m_FontSize - 1; size >= Math.Max(1, MinFontSize) && (m_Layout.Height > height || (!Wrap && m_Layout.Width > width)); size--)
                m_Layout.Build(Characters, size, width, Wrap, measurer, LineSpacing);
        }
        m_LaidOutVersion = m_Version;
        m_LaidOutWidth = width;
        m_LaidOutHeight = height;
        m_LaidOutSize = m_FontSize;
        m_LaidOutMeasurer = measurer;
        m_LaidOutWrap = Wrap;
        m_LaidOutBestFit = BestFit;
        return m_Layout;
    }
}
