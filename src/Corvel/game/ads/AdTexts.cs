using Corvel.Core;

namespace Corvel.Ads;

/// <summary>
/// The words of the stand-in ads in the player's language, from the localization table; a key the table
/// lacks (or a table not loaded yet) keeps the platform's English word.
/// </summary>
public static class AdTexts
{
    public const string BannerKey = "Ad.Banner";
    public const string InterstitialKey = "Ad.Interstitial";
    public const string RewardedKey = "Ad.Rewarded";
    public const string ClosesInKey = "Ad.ClosesIn";
    public const string RewardInKey = "Ad.RewardIn";

    public static AdOverlayTexts FromLocalization()
    {
        var english = AdOverlayTexts.English;
        return new AdOverlayTexts
        {
            Banner = Lookup(BannerKey, english.Banner),
            Interstitial = Lookup(InterstitialKey, english.Interstitial),
            Rewarded = Lookup(RewardedKey, english.Rewarded),
            ClosesIn = Lookup(ClosesInKey, english.ClosesIn),
            RewardIn = Lookup(RewardInKey, english.RewardIn),
        };
    }

    /// <summary>Hands the texts to the ads' screen, so that what is shown next speaks the player's language.</summary>
    public static void Apply() => SdkServices.Current.Screen.Texts = FromLocalization();

    private static string Lookup(string key, string fallback)
    {
        string? value = GameEntry.IsRunning && GameEntry.Localization is { } localization ? localization.GetString(key) : null;
        return string.IsNullOrWhiteSpace(value) ? fallback : value;
    }
}
