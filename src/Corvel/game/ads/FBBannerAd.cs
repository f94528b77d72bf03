/*
 * Loads one banner view and shows it at the bottom of the screen, either when a show request finds
 * a view or when a view created by a show request finishes loading. ADManage first calls LoadAd to
 * preload and later calls it again to show; the view's events send the statistics. After a failed
 * load or Hide the view is null, so the next LoadAd call builds a new one.
 */
using Corvel.Core;

namespace Corvel.Ads;

/// <summary>The banner placement of the audience network; a failed load is neither reported nor retried.</summary>
public sealed class FBBannerAd : ADBase
{
    private const string Network = "Facebook";
    private const int BannerHeight = 50;

    public AudienceAdView? adView;
    public AdPosition currentAdViewPosition = AdPosition.Bottom;
    public int currentScreenOrientation;
    public string strStatusLabel = string.Empty;
    public bool isShow;

    public FBBannerAd() => eADType = ADType.banner;

    public override void LoadAd(string placementId, bool showVideo, string userId, string rewardId)
    {
        base.LoadAd(placementId, showVideo, userId, rewardId);
        if (adView is not null && showVideo)
        {
            ShowBanner();
            return;
        }
        // Remembers whether the call that creates the view wants it shown; the Loaded handler
        // reads it later, so a preload stays invisible.
        isShow = showVideo;
        Statistics?.AdLoad(Network);
        adView?.Dispose();
        var view = new AudienceAdView(placementId, BannerHeight);
        adView = view;
        if (GameEntry.Instance is { } entry) view.Register(entry.SceneObject);
        currentAdViewPosition = AdPosition.Bottom;
        view.Loaded += () =>
        {
            if (isShow) ShowBanner();
        };
        view.LoadFailed += _ =>
        {
            adView?.Dispose();
            adView = null;
        };
        view.Impression += () =>
        {
            Statistics?.AdShow(Network);
            Statistics?.AdStatisticsDetails(Advertising, "Statistics", "Impressions", Network);
        };
        view.Clicked += () => Statistics?.AdStatisticsDetails(Advertising, "Statistics", "Clicks", Network);
        view.LoadAd();
    }

    private void ShowBanner()
    {
        if (adView is null || !adView.IsValid()) return;
        Statistics?.AdFills(Network);
        adView.Show(AdPosition.Bottom);
    }

    /// <summary>
    /// True as soon as a view exists, even while it is still loading; the interstitial and rewarded
    /// adapters ask the ad object instead.
    /// </summary>
    public override bool IsLoad() => adView is not null;

    /// <summary>Drops the view: the next show request loads a new one.</summary>
    public override void Hide() => Dispose();

    public override void Dispose()
    {
        adView?.Dispose();
        adView = null;
    }
}
