using Xunit;

namespace Platform.Tests.Sdk;

public sealed class AdOverlayTextsTests
{
    [Theory]
    [InlineData("{0} 秒后关闭", "7 秒后关闭")]
    [InlineData("Closes in {0} s", "Closes in 7 s")]
    [InlineData("no number", "no number")]
    // A damaged row (a placeholder the countdown does not fill, a broken brace) or none at all draws the English countdown.
    [InlineData("Closes in {1} s", "Closes in 7 s")]
    [InlineData("Closes in {0 s", "Closes in 7 s")]
    [InlineData("", "Closes in 7 s")]
    [InlineData(null, "Closes in 7 s")]
    public void A_countdown_fills_in_the_seconds_or_falls_back_to_english(string? format, string expected)
    {
        Assert.Equal(expected, AdOverlayTexts.Countdown(format, AdOverlayTexts.English.ClosesIn, 7));
    }
}
