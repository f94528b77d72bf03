/*
 * Checks how the ad manager picks a network for a request and which adapters it creates and keeps.
 * The choice depends on whether the service is up, on the remote "Ad_config" value and on which
 * network already has an ad loaded. Tests of the choice plant stub adapters in the manager's
 * dictionary under ad type plus placement id; the others send real requests and inspect what the
 * dictionary then holds.
 */
using Corvel.Ads;
using Corvel.Core;

namespace Corvel.Tests.Ads;

public sealed class NetworkChoiceTests
{
    /// <summary>
    /// Gives a fixed answer to IsLoad, so the choice can be tested for any loaded state without
    /// running a load.
    /// </summary>
    private sealed class StubAd(bool loaded) : ADBase
    {
        public override bool IsLoad() => loaded;
    }

    private const string Key = "FBVideoPlacementId";

    // (Ad_config, audience loaded, mobile loaded) -> audience network?
    [Theory]
    [InlineData("", true, true, true)]
    [InlineData("Admob", false, false, false)]
    [InlineData("Admob", true, false, false)]
    [InlineData("Facebook", false, true, true)]
    [InlineData("Unity", false, true, true)]
    [InlineData("Admob|Facebook", true, true, false)]
    [InlineData("Admob|Facebook", true, false, true)]
    [InlineData("Admob|Facebook", false, false, false)]
    [InlineData("Facebook|Admob", true, true, true)]
    [InlineData("Facebook|Admob", false, true, false)]
    [InlineData("Facebook|Admob", false, false, true)]
    [InlineData("Unity|Admob", false, true, true)]
    [InlineData("Admob|Facebook|Unity", false, true, true)]
    public void Ad_config_and_loaded_state_choose_the_network(string config, bool audienceLoaded, bool mobileLoaded, bool audience)
    {
        using var rig = new AdRig();
        // The service has to be up before the config is set, because without it no fetch starts
        // and requests go to the audience network.
        rig.StartService();
        rig.SetAdConfig(config);
        var settings = GameEntry.ParamsSettings;
        rig.Ads._DicAd["Rewarded" + settings.GetGeneralParamData(Key)] = new StubAd(audienceLoaded);
        rig.Ads._DicAd["Rewarded" + settings.GetGeneralParamData("AdmobVideoPlacementId")] = new StubAd(mobileLoaded);

        // A single name decides alone: "Admob" gives false even when only the audience ad is
        // loaded. With "Admob|Facebook" the first name wins if its ad is loaded, else the second
        // if its is, and with neither loaded the first again. "Unity" in first place, or a list of
        // three names, gives the audience network.
        Assert.Equal(audience, rig.Ads.JudgmentFBTypeAd(ADType.Rewarded, Key));
    }

    [Fact]
    public void Without_the_service_every_request_goes_to_the_audience_network()
    {
        using var rig = new AdRig(dependency: Platform.Sdk.Analytics.DependencyStatus.UnavailableOther);
        rig.StartService();
        Assert.False(rig.Firebase.IsGoogleServer);
        Assert.Null(rig.Firebase.FetchDataAsync());
        // Only the mobile ad is loaded, yet the answer below is still the audience network.
        rig.Ads._DicAd["Rewarded" + GameEntry.ParamsSettings.GetGeneralParamData("AdmobVideoPlacementId")] = new StubAd(true);

        Assert.True(rig.Ads.JudgmentFBTypeAd(ADType.Rewarded, Key));
    }

    [Fact]
    public void Start_up_preloads_every_placement_by_key_and_shows_the_banner()
    {
        using var rig = new AdRig();
        // Has to come before StartService, whose start-up fetch reads this source.
        rig.SetAdConfigBeforeStart("Admob");
        rig.StartService(() => rig.Ads.Init());
        rig.Step(5);

        var byNetwork = rig.Ads._DicAd.Values.ToLookup(ad => ad is MobADBase);
        // Both sides are sorted because the dictionary's order carries no meaning, while repeated
        // types still count: one banner, two interstitials and five rewarded videos make eight,
        // the number expected from the mobile network too.
        Assert.Equal(
            new[] { typeof(FBBannerAd), typeof(FBInterstitialAd), typeof(FBInterstitialAd), typeof(FBRewardedVideoAd), typeof(FBRewardedVideoAd), typeof(FBRewardedVideoAd), typeof(FBRewardedVideoAd), typeof(FBRewardedVideoAd) }.Order(new TypeNameOrder()),
            byNetwork[false].Select(a => a.GetType()).Order(new TypeNameOrder()));
        Assert.Equal(8, byNetwork[true].Count());
        Assert.True(rig.Sdk.MobileAds.IsInitialized);
        Assert.Equal(5, rig.Sdk.Audience.TestDevices.Count);
        Assert.Equal("SIMULATOR", rig.Sdk.MobileAds.TestDevices[0]);
        // The banner requested when the mobile-ads network came up is on screen.
        Assert.NotNull(rig.Sdk.Screen.Banner);
    }

    [Fact]
    public void Requests_for_one_placement_share_an_adapter_and_the_last_offset_wins()
    {
        using var rig = new AdRig();
        rig.Ads.ShowAd(ADType.Rewarded, "FBVideoPlacementId_AddCube", 100, false, ADManage.UserId, ADManage.RewardId);
        rig.Ads.ShowAd(ADType.Rewarded, "FBVideoPlacementId_AddCube", 110, false, ADManage.UserId, ADManage.RewardId);

        var ad = Assert.Single(rig.Ads._DicAd.Values);
        // Both requests resolve to the same dictionary key, so the second one reuses the adapter
        // and overwrites 100 with 110. The Advertising text is the part of the key after the
        // underscore.
        Assert.Equal(110, ad.EventIdOffet);
        Assert.Equal("AddCube", ad.Advertising);
    }

    [Fact]
    public void With_ads_switched_off_nothing_is_created()
    {
        using var rig = new AdRig(adSwitch: false);
        rig.Ads.Init();
        rig.Ads.ShowAd(ADType.Rewarded, Key, 0, true, ADManage.UserId, ADManage.RewardId);
        rig.Step(3);
        Assert.Empty(rig.Ads._DicAd);
        // A show request with nothing loaded normally raises a tip, so an empty list means the
        // switch ends the request before that point.
        Assert.Empty(rig.Tips);
        Assert.False(rig.Sdk.Audience.IsInitialized);
    }

    [Fact]
    public void A_missing_placement_id_creates_nothing()
    {
        using var rig = new AdRig();
        rig.Ads.ShowAd(ADType.Rewarded, "FBVideoPlacementId_Nowhere", 0, true, ADManage.UserId, ADManage.RewardId);
        Assert.Empty(rig.Ads._DicAd);
    }

    /// <summary>
    /// Type has no natural order, so sorting needs a comparer. Names are compared ordinally to keep
    /// the order independent of culture.
    /// </summary>
    private sealed class TypeNameOrder : IComparer<Type>
    {
        public int Compare(Type? x, Type? y) => string.CompareOrdinal(x?.Name, y?.Name);
    }
}
