/*
 * Checks what the game reports to analytics and how it copes when the service is down or a remote
 * config fetch fails. Tests start the service through the rig, call the statistics manager or show
 * an ad, and read the events back from the file the analytics service writes. The rig returns
 * parameters as text, with numbers in their raw JSON form.
 */
using Corvel.Ads;
using Corvel.Core;

namespace Corvel.Tests.Ads;

public sealed class StatisticsTests
{
    /// <summary>
    /// Each row holds the call, the event name, the parameter name and its value. Calls without a
    /// detail send the word "Statistics" as the value. AdStatisticsDetails joins its first and
    /// third arguments into the event name, so "Skip" and "Needs" give "Skip_Needs"; the second is
    /// the parameter name and the fourth its value.
    /// </summary>
    public static TheoryData<Action<StatisticsManager>, string, string, string> Events => new()
    {
        { s => s.OpenStore(), "Store_clicks", "Store_clicks", "Statistics" },
        { s => s.Buy(PageType.Role, "Role3"), "Skin_purchase", "Statistics", "Role3" },
        { s => s.Buy(PageType.Cube, "Cube3"), "Cube_purchase_clicks", "Statistics", "Cube3" },
        { s => s.InitAddReward(InitAddType.Dia), "Diamond_reward", "Statistics", "Statistics" },
        { s => s.InitAddReward(InitAddType.Cube), "Cube_reward", "Statistics", "Statistics" },
        { s => s.AdClick("Admob"), "Ad_clicks", "Statistics", "Admob" },
        { s => s.AdLoad("Facebook"), "Ad_requests", "Statistics", "Facebook" },
        { s => s.AdFills("Admob"), "Ad_fills", "Statistics", "Admob" },
        { s => s.AdShow("Facebook"), "Ad_impressions", "Statistics", "Facebook" },
        { s => s.AdStatisticsDetails("Skip", "Statistics", "Needs", "Statistics"), "Skip_Needs", "Statistics", "Statistics" },
        { s => s.AdStatisticsDetails("Buy", "Statistics", "Clicks", "Admob"), "Buy_Clicks", "Statistics", "Admob" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_operation_sends_its_event_with_one_text_parameter(Action<StatisticsManager> send, string name, string parameter, string value)
    {
        using var rig = new AdRig();
        rig.StartService();
        send(GameEntry.Statistics);

        // Single also requires that starting the service wrote no event of its own.
        var (sentName, parameters) = Assert.Single(rig.AnalyticsEvents());
        Assert.Equal(name, sentName);
        Assert.Equal(value, Assert.Single(parameters, p => p.Key == parameter).Value);
        Assert.Single(parameters);
    }

    [Fact]
    public void The_level_event_carries_level_device_and_accuracy()
    {
        using var rig = new AdRig();
        rig.StartService();
        GameEntry.Statistics.FinishLevel(7);

        var (name, parameters) = Assert.Single(rig.AnalyticsEvents());
        Assert.Equal(AnalyticsNames.EventLevelUp, name);
        Assert.Equal("7", parameters[AnalyticsNames.ParameterLevel]);
        Assert.Equal(Application.DeviceUniqueIdentifier, parameters[AnalyticsNames.ParameterCharacter]);
        // These are the digits of 3.14 held as a float and widened to double. Sending it as a
        // double would give "3.14" and fail here.
        Assert.Equal("3.140000104904175", parameters["hit_accuracy"]);
    }

    [Fact]
    public void Nothing_is_sent_and_nothing_fetched_while_the_service_is_unusable()
    {
        using var rig = new AdRig(dependency: DependencyStatus.UnavailableMissing);
        var errors = new List<string>();
        // Collects error messages only, leaving out other log types.
        void Capture(string text, string trace, LogType type)
        {
            if (type == LogType.Error) errors.Add(text);
        }
        // Subscribed before the start because the dependency error is logged during it. The event
        // is static, so the finally block has to detach the handler or it would outlive the test.
        ConsoleLog.MessageLogged += Capture;
        try
        {
            rig.StartService(() => rig.Ads.Init());
        }
        finally
        {
            ConsoleLog.MessageLogged -= Capture;
        }
        GameEntry.Statistics.FinishLevel(1);
        GameEntry.Statistics.AdClick("Admob");
        rig.Ads.ShowAd(ADType.Rewarded, "FBVideoPlacementId", 0, true, ADManage.UserId, ADManage.RewardId);
        rig.Step(5);

        Assert.Null(rig.Firebase.FetchDataAsync());
        Assert.Equal(0, rig.Sdk.RemoteConfig.FetchesStarted);
        // The rig returns an empty list when the events file doesn't exist, so this holds whether
        // or not the file was created.
        Assert.Empty(rig.AnalyticsEvents());
        Assert.Contains("Could not resolve all Firebase dependencies: UnavailableMissing", errors);
        // The ads still started.
        Assert.True(rig.Sdk.Audience.IsInitialized);
    }

    [Fact]
    public void A_rewarded_impression_of_the_balloon_placement_reports_the_network()
    {
        using var rig = new AdRig();
        rig.StartService();
        // The preload comes first because a show request with nothing loaded only starts a load,
        // and no impression would follow.
        rig.Ads.ShowAd(ADType.Rewarded, "FBVideoPlacementId_Balloon", 0, false, ADManage.UserId, ADManage.RewardId);
        rig.Step(3);
        rig.Ads.ShowAd(ADType.Rewarded, "FBVideoPlacementId_Balloon", 0, true, ADManage.UserId, ADManage.RewardId);
        rig.Step(3);

        var events = rig.AnalyticsEvents();
        // The key's suffix becomes the start of the event name: FBVideoPlacementId_Balloon reports
        // Balloon_Needs and Balloon_Impressions. The need carries no network, while the impression
        // names the one that served the ad.
        var impression = Assert.Single(events, e => e.Name == "Balloon_Impressions");
        Assert.Equal("Facebook", impression.Parameters["Statistics"]);
        Assert.Contains(events, e => e.Name == "Balloon_Needs" && e.Parameters["Statistics"] == "Statistics");
        Assert.Contains(events, e => e.Name == "Ad_clicks" && e.Parameters["Statistics"] == "Facebook");
        Assert.Contains(events, e => e.Name == "Ad_impressions" && e.Parameters["Statistics"] == "Facebook");
    }

    [Theory]
    [InlineData(FetchFailureReason.Throttled)]
    [InlineData(FetchFailureReason.Error)]
    public void A_failed_fetch_keeps_the_last_values(FetchFailureReason reason)
    {
        using var rig = new AdRig();
        rig.StartService();
        Assert.Equal("", rig.Firebase.GetRemoteConfigValue("Ad_config"));
        rig.SetAdConfig("Admob");

        // Scripted only after SetAdConfig, which needs a fetch that succeeds and would otherwise
        // use up the failure.
        rig.Sdk.RemoteConfig.ScriptFetchFailures(reason);
        var task = rig.Firebase.FetchDataAsync();
        Assert.NotNull(task);
        rig.StepUntil(() => task.IsCompleted);
        // A fetched value is activated from a later frame, so these extra frames would expose a
        // late overwrite of the kept value.
        rig.Step(5);

        Assert.Equal(reason, rig.Sdk.RemoteConfig.Info.LastFetchFailureReason);
        Assert.Equal("Admob", rig.Firebase.GetRemoteConfigValue("Ad_config"));
    }
}
