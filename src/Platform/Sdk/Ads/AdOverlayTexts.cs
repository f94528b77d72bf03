using System.Globalization;

namespace Platform.Sdk.Ads;

/// <summary>
/// The words the stand-in ads put on screen. The platform knows only English; a game hands its own, in the
/// player's language, through <see cref="AdScreen.Texts"/>. The countdowns are format strings with one
/// placeholder, "{0}", for the whole seconds left.
/// </summary>
public sealed record AdOverlayTexts
{
    public static AdOverlayTexts English { get; } = new();

    /// <summary>The label at the start of the banner strip.</summary>
    public string Banner { get; init; } = "Ad";

    /// <summary>The title of an interstitial.</summary>
    public string Interstitial { get; init; } = "Advertisement";

    /// <summary>The title of a rewarded video.</summary>
    public string Rewarded { get; init; } = "Rewarded video";

    /// <summary>Under an interstitial's progress bar: how long until it closes on its own.</summary>
    public string ClosesIn { get; init; } = "Closes in {0} s";

    /// <summary>Under a rewarded video's progress bar: how long until the reward is earned.</summary>
    public string RewardIn { get; init; } = "Reward in {0} s";

    /// <summary>
    /// <paramref name="format"/> with the seconds filled in. A format that does not take one number (a damaged
    /// table row) falls back to <paramref name="fallback"/>, so that a bad text never stops the frame.
    /// </summary>
    public static string Countdown(string? format, string fallback, int seconds)
    {
        ArgumentNullException.ThrowIfNull(fallback);
        if (!string.IsNullOrEmpty(format))
        {
            try
            {
                return string.Format(CultureInfo.InvariantCulture, format, seconds);
            }
            catch (FormatException)
            {
            }
        }
        return string.Format(CultureInfo.InvariantCulture, fallback, seconds);
    }

    /// <summary><paramref name="text"/>, or <paramref name="fallback"/> when it is missing or blank.</summary>
    public static string OrDefault(string? text, string fallback) => string.IsNullOrWhiteSpace(text) ? fallback : text;
}
