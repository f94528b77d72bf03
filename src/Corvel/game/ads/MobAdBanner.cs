/*
 * Creates a banner view, starts its load and hides it at once; only a later LoadAd call with
 * showVideo true makes it visible. ADManage works with this pair of calls: when the network is up
 * it preloads, then requests the banner.
 */
namespace Corvel.Ads;

/// <summary>The banner placement of the mobile-ads network; a preloaded banner stays hidden until shown.</summary>
public sealed class MobAdBanner : MobADBase
{
    public MobileBannerView? bannerView;

    public MobAdBanner() => eADType = ADType.banner;

    public override void LoadAd(string placementId, bool showVideo, string userId, string rewardId)
    {
        base.LoadAd(placementId, showVideo, userId, rewardId);
        if (bannerView is not null && showVideo)
        {
            bannerView.Show();
            return;
        }
        Statistics?.AdLoad(Network);
        bannerView?.Destroy();
        bannerView = new MobileBannerView(placementId, 300, 50, AdPosition.Bottom);
        AttachCommon(bannerView);
        bannerView.LoadAd(CreateAdRequest());
        bannerView.Hide();
    }

    /// <summary>
    /// True from the view's creation on, whether or not its load has finished.
    /// </summary>
    public override bool IsLoad() => bannerView is not null;

    /// <summary>
    /// Keeps the view, unlike FBBannerAd, so the next show request needs no new load.
    /// </summary>
    public override void Hide() => bannerView?.Hide();

    public override void DestroyAd()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    public override void OnAdLoaded(object? sender, EventArgs args)
    {
        Statistics?.AdShow(Network);
        Statistics?.AdFills(Network);
        RequestTime = 0;
    }
}
