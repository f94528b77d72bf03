/*
 * Drives the ad adapters of both networks through load, show, close and failure, using networks
 * with scripted outcomes. A typical test scripts the network, sends a ShowAd request with show set
 * to false to preload, steps frames until the load is done, then sends a second request with show
 * set to true. Results are read from the recorded 3001 (completed) and 3002 (failed) events, the
 * network's count of started loads and what is on screen. Scripts have to be set before the
 * request that uses them.
 */
using Corvel.Ads;

namespace Corvel.Tests.Ads;

public sealed class AdapterTests
{
    // Requests before the service is up go to the audience network unless the key names the mobile-ads one.
    public static TheoryData<ADType, string> FullScreenPlacements => new()
    {
        { ADType.Rewarded, "FBVideoPlacementId" },
        { ADType.Rewarded, "AdmobVideoPlacementId" },
        { ADType.Interstitial, "FBInterstitialPlacementId" },
        { ADType.Interstitial, "AdmobInterstitialPlacementId" },
    };

    /// <summary>
    /// The same prefix rule the requests follow while the service is down, so the test scripts and
    /// counts on the network that really gets the load.
    /// </summary>
    private static AdNetwork NetworkOf(AdRig rig, string key) =>
        key.StartsWith("Admob", StringComparison.Ordinal) ? rig.Sdk.MobileAds : rig.Sdk.Audience;

    [Theory]
    [MemberData(nameof(FullScreenPlacements))]
    public void Ten_failed_loads_then_silence_until_the_next_request(ADType type, string key)
    {
        using var rig = new AdRig();
        var network = NetworkOf(rig, key);
        // Two series use 20 loads; 25 scripted failures keep the script from running out and
        // letting a load succeed.
        network.ScriptLoads(Enumerable.Repeat(false, 25).ToArray());

        rig.Ads.ShowAd(type, key, 0, false, ADManage.UserId, ADManage.RewardId);
        rig.Step(30);
        // Thirty frames leave room for far more than ten attempts, so a count of exactly 10 shows
        // that the series has stopped by itself. Each failed attempt raises one 3002.
        Assert.Equal(10, network.LoadsStarted);
        Assert.Equal(10, rig.Count(3002));
        Assert.All(rig.Events, e => Assert.Equal(type, e.Payload));

        rig.Ads.ShowAd(type, key, 0, false, ADManage.UserId, ADManage.RewardId);
        rig.Step(30);
        // The new request gets a full ten attempts of its own: 10 + 10 = 20.
        Assert.Equal(20, network.LoadsStarted);
        Assert.Equal(20, rig.Count(3002));
    }

    [Theory]
    [MemberData(nameof(FullScreenPlacements))]
    public void A_successful_load_starts_a_new_series(ADType type, string key)
    {
        using var rig = new AdRig();
        var network = NetworkOf(rig, key);
        network.ScriptLoads(false, false, false, true);

        rig.Ads.ShowAd(type, key, 0, false, ADManage.UserId, ADManage.RewardId);
        rig.Step(10);

        var ad = Assert.Single(rig.Ads._DicAd.Values);
        Assert.Equal(4, network.LoadsStarted);
        Assert.Equal(3, rig.Count(3002));
        // Three failures and one success make four loads and three 3002 events. The counter is
        // back at 0 after the success, so later failures start counting afresh and not from three.
        Assert.Equal(0, ad.RequestTime);
        Assert.True(ad.IsLoad());
    }

    [Theory]
    [InlineData("FBVideoPlacementId_AddDia", (ushort)110)]
    [InlineData("AdmobVideoPlacementId_AddDia", (ushort)110)]
    [InlineData("FBVideoPlacementId", (ushort)0)]
    public void A_completed_rewarded_video_pays_once_and_reloads_on_close(string key, ushort offset)
    {
        using var rig = new AdRig(rewardedSeconds: 1f);
        var network = NetworkOf(rig, key);
        // The offset shifts the event keys: 110 turns 3001 into 3111. It has to be one of the
        // offsets the rig listens to, or the event would go unrecorded.
        rig.Ads.ShowAd(ADType.Rewarded, key, offset, false, ADManage.UserId, ADManage.RewardId);
        rig.Step(3);
        Assert.Equal(1, network.LoadsStarted);

        rig.Ads.ShowAd(ADType.Rewarded, key, offset, true, ADManage.UserId, ADManage.RewardId);
        rig.Step(2);
        Assert.NotNull(rig.Sdk.Screen.FullScreen);
        // The video lasts 1 second, so 1.5 seconds cover its end, the close and the reload that
        // follows.
        rig.StepSeconds(1.5f);

        Assert.Equal(1, rig.Count((ushort)(3001 + offset)));
        // A single event in total rules out both a second payment and a failure event beside the
        // payment.
        Assert.Single(rig.Events);
        Assert.Equal(ADType.Rewarded, rig.Events[0].Payload);
        Assert.Null(rig.Sdk.Screen.FullScreen);
        Assert.Equal(2, network.LoadsStarted);
        Assert.True(rig.Ads._DicAd.Values.Single().IsLoad());
        Assert.Empty(rig.Tips);
    }

    [Theory]
    [InlineData("FBVideoPlacementId")]
    [InlineData("AdmobVideoPlacementId")]
    public void A_video_closed_early_pays_nothing(string key)
    {
        using var rig = new AdRig(rewardedSeconds: 1f);
        var network = NetworkOf(rig, key);
        network.ScriptShows(AdShowOutcome.CloseEarly);
        rig.Ads.ShowAd(ADType.Rewarded, key, 0, false, ADManage.UserId, ADManage.RewardId);
        rig.Step(3);
        rig.Ads.ShowAd(ADType.Rewarded, key, 0, true, ADManage.UserId, ADManage.RewardId);
        rig.StepSeconds(1.5f);

        Assert.Empty(rig.Events);
        // The second load shows that closing triggers the reload even when no reward was paid.
        Assert.Equal(2, network.LoadsStarted);
    }

    [Fact]
    public void A_closed_audience_interstitial_completes_and_reloads()
    {
        using var rig = new AdRig();
        rig.Ads.ShowAd(ADType.Interstitial, "FBInterstitialPlacementId_Victory", 0, false, ADManage.UserId, ADManage.RewardId);
        rig.Step(3);
        rig.Ads.ShowAd(ADType.Interstitial, "FBInterstitialPlacementId_Victory", 0, true, ADManage.UserId, ADManage.RewardId);
        // The rig's interstitials run for 0.5 seconds, so this step takes the ad past its close.
        // An interstitial has no reward to earn; closing it is what raises 3001.
        rig.StepSeconds(1f);

        Assert.Equal(1, rig.Count(3001));
        Assert.Equal(ADType.Interstitial, rig.Events.Single().Payload);
        Assert.Equal(2, rig.Sdk.Audience.LoadsStarted);
    }

    [Fact]
    public void A_mobile_video_that_fails_to_show_reports_and_reloads()
    {
        using var rig = new AdRig();
        rig.Sdk.MobileAds.ScriptShows(AdShowOutcome.FailToShow);
        rig.Ads.ShowAd(ADType.Rewarded, "AdmobVideoPlacementId", 0, false, ADManage.UserId, ADManage.RewardId);
        rig.Step(3);
        rig.Ads.ShowAd(ADType.Rewarded, "AdmobVideoPlacementId", 0, true, ADManage.UserId, ADManage.RewardId);
        rig.Step(5);

        Assert.Equal(1, rig.Count(3002));
        Assert.Equal(0, rig.Count(3001));
        // One load for the preload and one after the failed show. The adapter being loaded again
        // shows that the second one finished.
        Assert.Equal(2, rig.Sdk.MobileAds.LoadsStarted);
        Assert.True(rig.Ads._DicAd.Values.Single().IsLoad());
    }

    [Fact]
    public void A_rewarded_request_with_nothing_loaded_shows_the_tip_and_no_event()
    {
        using var rig = new AdRig();
        rig.Ads.ShowAd(ADType.Rewarded, "FBVideoPlacementId_Buy", 0, true, ADManage.UserId, ADManage.RewardId);
        rig.Step(5);

        Assert.Equal(["AdTip.Rewarded"], rig.Tips);
        Assert.Empty(rig.Events);
        // The request started a load; it is not shown when it finishes.
        Assert.True(rig.Ads._DicAd.Values.Single().IsLoad());
        Assert.Null(rig.Sdk.Screen.FullScreen);
    }

    [Fact]
    public void The_audience_banner_failure_is_neither_reported_nor_retried()
    {
        using var rig = new AdRig();
        rig.Sdk.Audience.ScriptLoads(false);
        rig.Ads.ShowAd(ADType.banner, "FBBannerPlacementId", 0, true, ADManage.UserId, ADManage.RewardId);
        rig.Step(10);

        Assert.Empty(rig.Events);
        // Ten frames would be enough for a retry, as the full-screen adapters make theirs within a
        // few frames, so one load means the banner gave up.
        Assert.Equal(1, rig.Sdk.Audience.LoadsStarted);
        Assert.False(rig.Ads._DicAd.Values.Single().IsLoad());
    }

    [Theory]
    [InlineData("FBBannerPlacementId")]
    [InlineData("AdmobBannerPlacementId")]
    public void A_preloaded_banner_stays_off_screen_until_a_show_request(string key)
    {
        using var rig = new AdRig();
        int stripShown = 0;
        rig.Ads.ShowBannerBottom = () => stripShown++;
        rig.Ads.ShowAd(ADType.banner, key, 0, false, ADManage.UserId, ADManage.RewardId);
        rig.Step(3);
        Assert.Null(rig.Sdk.Screen.Banner);

        // Before the service is up a show request goes to the audience network; ask by the preloaded key's network.
        rig.Ads._DicAd.Values.Single().LoadAd(rig.Ads._DicAd.Values.Single()._PlacementId, true, ADManage.UserId, ADManage.RewardId);
        rig.Step(3);
        Assert.NotNull(rig.Sdk.Screen.Banner);

        rig.Ads.ShowAd(ADType.banner, "FBBannerPlacementId", 0, true, ADManage.UserId, ADManage.RewardId);
        // The count runs over the whole test: the preload, the direct load and this request may
        // together raise the strip only once.
        Assert.Equal(1, stripShown);
    }
}
