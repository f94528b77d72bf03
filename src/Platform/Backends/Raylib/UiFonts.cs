using Platform.Rendering;
using Platform.UI;

namespace Platform.Backends.Raylib;

/// <summary>
/// The fonts of the UI: DejaVu Sans (regular and bold) for Latin text, a font covering Chinese for texts with
/// ideographs and for a Chinese system language, and raylib's built-in font, with one console warning, for
/// whatever has no font on this machine.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    private static readonly int[] s_Latin = BuildLatin();

    private readonly DynamicFont m_Regular;
    private readonly DynamicFont m_Bold;
    private readonly DynamicFont? m_Cjk;
    private readonly DynamicFont m_BuiltIn = new(null, []);
    private readonly TextFont m_RegularText, m_BoldText;
    private readonly TextFont? m_CjkText, m_CjkBoldText;
    private readonly bool m_PreferCjk;
    private bool m_WarnedCjk;

    public UiFonts(SystemLanguage language)
    {
        var regular = FontLocator.FindLatin(bold: false);
        var bold = FontLocator.FindLatin(bold: true) ?? regular;
        if (regular is null)
            ConsoleLog.LogWarning("No Latin UI font found (install fonts-dejavu-core): texts use the built-in font.");
        m_Regular = regular is null ? m_BuiltIn : new DynamicFont(regular, s_Latin);
        m_Bold = bold is null ? m_BuiltIn : new DynamicFont(bold, s_Latin);
        m_PreferCjk = language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;
        var cjk = FontLocator.FindCjk();
        if (cjk is not null)
            m_Cjk = new DynamicFont(cjk, s_Latin);
        else if (m_PreferCjk)
            WarnNoCjk();
        m_RegularText = new TextFont(m_Regular, null);
        m_BoldText = new TextFont(m_Bold, null);
        if (m_Cjk is not null)
        {
            m_CjkText = new TextFont(m_Cjk, m_Regular);
            m_CjkBoldText = new TextFont(m_Cjk, m_Bold);
        }
    }

    /// <summary>The font that draws <paramref name="text"/>; the characters it needs join its atlas at the next load.</summary>
    public TextFont For(Text text) => For(text.Characters, text.Bold);

    /// <summary>The font that draws <paramref name="characters"/>, with them joining its atlas at the next load.</summary>
    public TextFont For(ReadOnlySpan<char> characters, bool bold = false)
    {
        bool ideographs = HasIdeographs(characters);
        TextFont font;
        if ((ideographs || m_PreferCjk) && m_CjkText is not null)
            font = bold ? m_CjkBoldText! : m_CjkText;
        else
        {
            if (ideographs) WarnNoCjk();
            font = bold ? m_BoldText : m_RegularText;
        }
        font.Require(characters);
        return font;
    }

    private void WarnNoCjk()
    {
        if (m_WarnedCjk) return;
        m_WarnedCjk = true;
        ConsoleLog.LogWarning("No font with Chinese glyphs found (install fonts-droid-fallback or fonts-noto-cjk): Chinese texts use the built-in font.");
    }

    private static bool HasIdeographs(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
            if (TextLayout.IsIdeograph(c)) return true;
        return false;
    }

    private static int[] BuildLatin()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x2013, 0x2014, 0x00D7, 0x2190, 0x2192, 0x2713, 0x20AC]);
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        m_Regular.Dispose();
        m_Bold.Dispose();
        m_Cjk?.Dispose();
        m_BuiltIn.Dispose();
    }
}
