/*
 * Checks how text is broken into lines and how a Text component picks its font size. The first
 * test drives TextLayout directly with a measurer of fixed widths, so that each expected break can
 * be worked out by hand. The second goes through Text.GetLayout, which adds best fit and the reuse
 * of a finished layout.
 */
using TestSupport;

namespace Platform.Tests.UI;

public class TextLayoutTests
{
    // With font size 20 a Latin character is 10 units wide and an ideograph 20.
    [Theory]
    [InlineData("Next level", 200f, true, new[] { "Next level" })]
    [InlineData("Next level", 60f, true, new[] { "Next", "level" })]
    [InlineData("Next level", 60f, false, new[] { "Next level" })]
    [InlineData("Hold and drag to move", 100f, true, new[] { "Hold and", "drag to", "move" })]
    [InlineData("Unbreakable", 50f, true, new[] { "Unbre", "akabl", "e" })]
    [InlineData("one\ntwo", 500f, true, new[] { "one", "two" })]
    [InlineData("a\n\nb", 500f, true, new[] { "a", "", "b" })]
    [InlineData("正在进入场景", 60f, true, new[] { "正在进", "入场景" })]
    [InlineData("加载进度 100%", 100f, true, new[] { "加载进度", "100%" })]
    [InlineData("", 100f, true, new[] { "" })]
    public void Lines_break_at_line_feeds_and_before_the_word_that_crosses_the_width(string text, float width, bool wrap, string[] expected)
    {
        var layout = new TextLayout();
        // At width 60, "Next " takes 50 and "level" would reach 100, so the word moves down and
        // the space belongs to neither line. "Unbreakable" at width 50 has no space to break at
        // and is cut after every 5 characters, leaving 5, 5 and 1.
        layout.Build(text, 20f, width, wrap, FixedWidthMeasurer.Instance);
        Assert.Equal(expected, layout.Lines.Select(l => text.Substring(l.Start, l.Length)));
        // Without wrapping a line may exceed the width, so those cases are filtered out. A single
        // character is let through because it cannot be split further.
        Assert.All(layout.Lines.Where(_ => wrap), l => Assert.True(l.Width <= width || l.Length == 1, $"line of {l.Width} in {width}"));
        // Each line is 20 high at font size 20. Empty text still counts as one line, and so does
        // the gap between two line feeds.
        Assert.Equal(expected.Length * 20f, layout.Height);
    }

    [Fact]
    public void Best_fit_shrinks_the_font_until_the_text_fits_and_the_layout_is_reused_while_nothing_changes()
    {
        using var host = new TestHost();
        var obj = new SceneObject("Label");
        var text = obj.AddComponent<Text>();
        text.Content = "A long title that needs two lines";
        text.FontSize = 40;
        // The 33 characters are 20 wide each at size 40, 660 in all, so a width of 400 needs two
        // lines. Their height of 80 exceeds the 60 available.
        var layout = text.GetLayout(FixedWidthMeasurer.Instance, 400f, 60f);
        Assert.Equal(40f, layout.FontSize);
        Assert.True(layout.Height > 60f);

        text.BestFit = true;
        layout = text.GetLayout(FixedWidthMeasurer.Instance, 400f, 60f);
        Assert.True(layout.Height <= 60f, $"height {layout.Height}");
        Assert.True(layout.FontSize < 40f && layout.FontSize >= text.MinFontSize);

        // The same instance must come back while text, size and settings stay as they were. The
        // new content below has to replace its lines.
        Assert.Same(layout, text.GetLayout(FixedWidthMeasurer.Instance, 400f, 60f));
        text.Content = "Short";
        Assert.Single(text.GetLayout(FixedWidthMeasurer.Instance, 400f, 60f).Lines);
    }
}
