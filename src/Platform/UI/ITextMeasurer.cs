namespace Platform.UI;

/// <summary>Font metrics for laying out text: the renderer measures with its fonts, tests with fixed widths.</summary>
public interface ITextMeasurer
{
    /// <summary>The horizontal advance of <paramref name="codepoint"/> at <paramref name="fontSize"/> units.</summary>
    float Advance(int codepoint, float fontSize);

    /// <summary>The distance between two baselines at <paramref name="fontSize"/> units.</summary>
    float LineHeight(float fontSize);
}
