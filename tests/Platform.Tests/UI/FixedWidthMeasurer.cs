namespace Platform.Tests.UI;

/// <summary>Every character is half the font size wide (ideographs the full size); lines are the font size apart.</summary>
internal sealed class FixedWidthMeasurer : ITextMeasurer
{
    public static readonly FixedWidthMeasurer Instance = new();

    public float Advance(int codepoint, float fontSize) => TextLayout.IsIdeograph(codepoint) ? fontSize : fontSize * 0.5f;

    public float LineHeight(float fontSize) => fontSize;
}
