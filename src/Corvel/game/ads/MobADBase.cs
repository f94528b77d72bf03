/*
 * Holds the part of an ad's life that the mobile-ads banner, interstitial and rewarded video have
 * in common. Each adapter's LoadAd creates its ad object, passes it to AttachCommon and loads it
 * with CreateAdRequest; from then on the object's events run the handlers here. They send
 * statistics, retry after a failure and reload after a close, through the adapter's own DestroyAd
 * and LoadAd overrides.
 */
using Corvel.Core;

namespace Corvel.Ads;

/// <summary>What the three mobile-ads adapters share: the request builder and the common event handlers.</summary>
public class MobADBase : ADBase
{
    protected const string Network = "Admob";

    public virtual void DestroyAd() { }

    /// <summary>One load request: test devices and the targeting keyword from the settings.</summary>
    public MobileAdRequest CreateAdRequest()
    {
        var settings = GameEntry.ParamsSettings;
        // Without settings the request carries only the simulator device and no keyword; an empty
        // keyword is left out rather than sent as an empty entry.
        var devices = new List<string> { "SIMULATOR" };
        string[] keywords = [];
        if (settings is not null)
        {
            devices.AddRange(settings.MobileAdsRequestTestDeviceIds);
            if (!string.IsNullOrEmpty(settings.AdTargetingKeyword)) keywords = [settings.AdTargetingKeyword];
        }
        return new MobileAdRequest
        {
            TestDevices = devices,
            Keywords = keywords,
            ChildDirected = false,
            Extras = new Dictionary<string, string> { ["color_bg"] = "9B30FF" },
        };
    }

    public virtual void OnAdLoaded(object? sender, EventArgs args) { }

    public void OnAdFailedToLoad(object? sender, MobileAdErrorEventArgs args)
    {
        // The adapters clear their field here, so a retry builds a new object instead of meeting
        // the failed one.
        DestroyAd();
        Log("MobAd加载失败: " + _PlacementId + "----" + eADType + "----" + args + "请求次数RequestTime=" + RequestTime);
        DispatchFailed();
        RetryOrStop();
    }

    public void OnPaidEvent(object? sender, EventArgs args) { }

    public void OnAdOpening(object? sender, EventArgs args)
    {
        Log("MobAd 广告展现成功" + eADType);
        Statistics?.AdShow(Network);
        Statistics?.AdStatisticsDetails(Advertising, "Statistics", "Impressions", Network);
    }

    public void OnAdClosed(object? sender, EventArgs args)
    {
        Log("广告播放完成关闭：" + eADType);
        DestroyAd();
        // showVideo is false, so the replacement waits for the next show request.
        LoadAd(_PlacementId, false, ReloadUserId, ReloadRewardId);
    }

    public void OnAdLeavingApplication(object? sender, EventArgs args)
    {
        Log("MobAd OnAdLeavingApplication" + eADType);
        // Leaving the application is what counts as a click on this network.
        Statistics?.AdStatisticsDetails(Advertising, "Statistics", "Clicks", Network);
    }

    /// <summary>Attaches the handlers every mobile-ads object shares.</summary>
    protected void AttachCommon(MobileAd ad)
    {
        // OnAdLoaded is virtual, so the adapter's override is what gets attached.
        ad.OnAdLoaded += OnAdLoaded;
        ad.OnAdFailedToLoad += OnAdFailedToLoad;
        ad.OnAdOpening += OnAdOpening;
        ad.OnAdClosed += OnAdClosed;
        ad.OnAdLeavingApplication += OnAdLeavingApplication;
        ad.OnPaidEvent += OnPaidEvent;
    }
}
