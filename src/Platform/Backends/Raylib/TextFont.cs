using Platform.Rendering;
using Platform.UI;

namespace Platform.Backends.Raylib;

/// <summary>
/// A font with a fallback: each character comes from the primary font when it has the glyph, else from the
/// fallback (a Chinese font without Latin letters borrows them from the Latin font).
/// </summary>
internal sealed class TextFont(DynamicFont primary, DynamicFont? fallback) : ITextMeasurer
{
    private readonly Dictionary<int, bool> m_FromPrimary = new();

    public DynamicFont Primary => primary;

    public bool IsBuiltIn => primary.IsBuiltIn;

    public void Require(ReadOnlySpan<char> text)
    {
        primary.Require(text);
        fallback?.Require(text);
    }

    public void EnsureLoaded()
    {
        bool reloaded = false;
        if (primary.NeedsLoad) { primary.EnsureLoaded(); reloaded = true; }
        if (fallback is not null && fallback.NeedsLoad) { fallback.EnsureLoaded(); reloaded = true; }
        if (reloaded) m_FromPrimary.Clear();
    }

    /// <summary>The font that draws <paramref name="codepoint"/>.</summary>
    public DynamicFont Pick(int codepoint)
    {
        if (fallback is null) return primary;
        if (!m_FromPrimary.TryGetValue(codepoint, out var fromPrimary))
        {
            fromPrimary = primary.HasGlyph(codepoint) || !fallback.HasGlyph(codepoint);
            m_FromPrimary[codepoint] = fromPrimary;
        }
        return fromPrimary ? primary : fallback;
    }

    public float Advance(int codepoint, float fontSize) => Pick(codepoint).Advance(codepoint, fontSize);

    public float LineHeight(float fontSize) => primary.LineHeight(fontSize);
}
