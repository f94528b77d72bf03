using Corvel.Core;

namespace Corvel.Ads;

/// <summary>
/// The one entry point through which the game requests ads: starts both networks, preloads every
/// placement, picks the network of each request from the remote value "Ad_config" and from which network
/// has an ad loaded, and hands the request to the placement's adapter, created once and cached.
/// </summary>
public sealed class ADManage : Singleton<ADManage>
{
    public const string UserId = "USER_ID";
    public const string RewardId = "REWARD_ID";
    public const string RewardedTipKey = "AdTip.Rewarded";

    private const string AudiencePrefix = "FB";
    private const string MobilePrefix = "Admob";

    /// <summary>Every placement: (type, audience-network key), in preload order.</summary>
    public static readonly IReadOnlyList<(ADType Type, string Key)> Placements =
    [
        (ADType.banner, "FBBannerPlacementId"),
        (ADType.Rewarded, "FBVideoPlacementId"),
        (ADType.Rewarded, "FBVideoPlacementId_Balloon"),
        (ADType.Rewarded, "FBVideoPlacementId_Buy"),
        (ADType.Rewarded, "FBVideoPlacementId_AddCube"),
        (ADType.Rewarded, "FBVideoPlacementId_AddDia"),
        (ADType.Interstitial, "FBInterstitialPlacementId"),
        (ADType.Interstitial, "FBInterstitialPlacementId_Victory"),
    ];

    public Dictionary<string, ADBase> _DicAd = new();

    /// <summary>
    /// Shows a message tip for a localization key ("AdTip.Rewarded"). The UI sets it to its message tip; until
    /// then the key goes to the console.
    /// </summary>
    public Action<string>? ShowMsgTip { get; set; }

    /// <summary>Makes the game screen's bottom banner strip visible; set by the game screen.</summary>
    public Action? ShowBannerBottom { get; set; }

    private static ParamsSettings Settings => GameEntry.ParamsSettings;

    private static bool AdSwitch => GameEntry.ParamsSettings is { IsAdSwitch: true };

    public void Init()
    {
        if (!AdSwitch) return;
        GameEntry.Log(LogCategory.Normal, "ADADManage初始化");
        InitFBAD();
        InitMobAd();
    }

    public void InitFBAD()
    {
        GameEntry.Log(LogCategory.Normal, "InitFBAD Initialize...");
        var audience = SdkServices.Current.Audience;
        audience.Configure(Settings.AudienceNetwork);
        audience.Initialize();
        audience.AddTestDevices(Settings.AudienceTestDeviceIds);
        Preload(AudiencePrefix);
    }

    public void InitMobAd()
    {
        GameEntry.Log(LogCategory.Normal, "InitMobAd Initialize...");
        var mobile = SdkServices.Current.MobileAds;
        mobile.Configure(Settings.MobileAdsNetwork);
        mobile.PauseAppWhileAdShown = true;
        mobile.SetRequestConfiguration(new MobileRequestConfiguration
        {
            ChildDirectedTreatment = MobileChildDirectedTreatment.Unspecified,
            TestDeviceIds = ["SIMULATOR", .. Settings.MobileAdsTestDeviceIds],
        });
        mobile.Initialize(HandleInitCompleteAction);
    }

    /// <summary>The mobile-ads network is up: at the next frame, preload its placements and show the banner.</summary>
    public void HandleInitCompleteAction(MobileInitStatus status)
    {
        SdkServices.Current.Post(() =>
        {
            Preload(MobilePrefix);
            ShowAd(ADType.banner, "FBBannerPlacementId", 0, true, UserId, RewardId);
        });
    }

    private void Preload(string prefix)
    {
        foreach (var (type, key) in Placements)
            ShowAd(type, prefix == AudiencePrefix ? key : ToMobileKey(key), 0, false, UserId, RewardId);
    }

    public void ShowAd(ADType eADType, string placementIdKey, ushort eventIdOffet, bool isShow, string userId, string rewardId)
    {
        ArgumentNullException.ThrowIfNull(placementIdKey);
        if (!AdSwitch) return;
        _DicAd ??= new Dictionary<string, ADBase>();
        var settings = Settings;
        string label = settings.GetGeneralParamData(placementIdKey.Replace(AudiencePrefix, "", StringComparison.Ordinal)
            .Replace(MobilePrefix, "", StringComparison.Ordinal));
        bool isGoogleServer = FirebaseManage.Instance.IsGoogleServer;
        bool isFb = JudgmentFBTypeAd(eADType, placementIdKey);
        // Preloads go by key: a mobile-ads key always gets a mobile-ads adapter.
        if (!isShow)
            isFb = !placementIdKey.Contains(MobilePrefix, StringComparison.Ordinal);
        GameEntry.Log(LogCategory.Normal, "===isShow===" + B(isShow) + "====eADType====" + eADType + "====isFbAd===" + B(isFb)
                                          + "====IsGoogleServer===" + B(isGoogleServer));
        string key = isFb ? placementIdKey : ToMobileKey(placementIdKey);
        if (isShow)
        {
            // The stand-ins draw their words in the player's language.
            AdTexts.Apply();
            if (eADType == ADType.banner) ShowBannerBottom?.Invoke();
            GameEntry.Statistics?.AdClick(isFb ? "Facebook" : "Admob");
            GameEntry.Statistics?.AdStatisticsDetails(label, "Statistics", "Needs", "Statistics");
        }

        string placementId = settings.GetGeneralParamData(key);
        if (string.IsNullOrEmpty(placementId))
        {
            GameEntry.Log(LogCategory.Normal, "参数配置错误，为指导key=" + key + "的广告参数");
            return;
        }
        string dicKey = eADType + placementId;
        bool found = _DicAd.TryGetValue(dicKey, out var ad);
        GameEntry.Log(LogCategory.Normal, "========字典dicKey========" + dicKey + "======isTryGetValue====" + B(found) + "====isFbAd===" + B(isFb)
                                          + "=====tempADBase====" + (ad?.ToString() ?? "Null"));
        if (ad is null)
        {
            ad = CreateAdapter(eADType, isFb);
            if (ad is null) return;
        }
        ad.Advertising = label;
        if (isShow && eADType == ADType.Rewarded && !ad.IsLoad())
            ShowRewardedTip();
        GameEntry.Log(LogCategory.Normal, "========tempADBase========" + ad);
        ad.EventIdOffet = eventIdOffet;
        _DicAd[dicKey] = ad;
        ad.LoadAd(placementId, isShow, userId, rewardId);
    }

    /// <summary>The network of a request: true for the audience network, false for the mobile-ads network.</summary>
    public bool JudgmentFBTypeAd(ADType eADType, string placementIdKey)
    {
        ArgumentNullException.ThrowIfNull(placementIdKey);
        if (!FirebaseManage.Instance.IsGoogleServer) return true;
        string? value = FirebaseManage.Instance.GetRemoteConfigValue(FirebaseManage.AdConfigKey) as string;
        GameEntry.Log(LogCategory.Normal, "Judgment-----" + value + "-----");
        if (string.IsNullOrEmpty(value)) return true;
        string[] pieces = value.Split('|');
        if (pieces.Length == 1) return pieces[0] != MobilePrefix;
        if (pieces.Length != 2) return true;

        bool mobileLoaded = HasLoaded(eADType, ToMobileKey(placementIdKey));
        bool audienceLoaded = HasLoaded(eADType, placementIdKey.Replace(MobilePrefix, AudiencePrefix, StringComparison.Ordinal));
        return pieces[0] switch
        {
            MobilePrefix => !mobileLoaded && audienceLoaded,
            "Facebook" => audienceLoaded || !mobileLoaded,
            _ => true,
        };
    }

    private bool HasLoaded(ADType type, string key) =>
        _DicAd.TryGetValue(type + Settings.GetGeneralParamData(key), out var ad) && ad.IsLoad();

    private static ADBase? CreateAdapter(ADType type, bool isFb) => type switch
    {
        ADType.banner => isFb ? new FBBannerAd() : new MobAdBanner(),
        ADType.Interstitial => isFb ? new FBInterstitialAd() : new MobAdInterstitial(),
        ADType.Rewarded => isFb ? new FBRewardedVideoAd() : new MobAdRewardedVideo(),
        _ => null,
    };

    private void ShowRewardedTip()
    {
        if (ShowMsgTip is { } show) show(RewardedTipKey);
        else ConsoleLog.Log("Message tip: " + RewardedTipKey);
    }

    private static string ToMobileKey(string key) => key.Replace(AudiencePrefix, MobilePrefix, StringComparison.Ordinal);

    private static string B(bool value) => value ? "True" : "False";
}
