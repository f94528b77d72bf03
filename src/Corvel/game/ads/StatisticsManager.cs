/*
 * Names the analytics events of the game and its ads and passes them on while FirebaseManage
 * reports the service usable. The event methods choose a name and one text parameter and go
 * through Send, except FinishLevel, which logs directly because its event takes three parameters
 * of different types. The ad adapters call the Ad methods with their network's name.
 */
using Corvel.Core;

namespace Corvel.Ads;

/// <summary>The one way game code sends analytics events; each is sent only while the service is usable.</summary>
public sealed class StatisticsManager : ManagerBase
{
    private const string Statistics = "Statistics";

    /// <summary>
    /// Read at each call: events sent before the dependency check succeeds are dropped, not queued.
    /// </summary>
    private static bool Usable => FirebaseManage.Instance.IsGoogleServer;

    public override void Init() { }

    public override void Dispose() { }

    public void FinishLevel(int levelId)
    {
        if (!Usable) return;
        GameEntry.Log(LogCategory.Normal, "Logging a level up event.");
        // The accuracy is a constant; widened from float to double, it goes out as about
        // 3.1400001.
        SdkServices.Current.Analytics.LogEvent(AnalyticsNames.EventLevelUp,
            new AnalyticsParameter(AnalyticsNames.ParameterLevel, (long)levelId),
            new AnalyticsParameter(AnalyticsNames.ParameterCharacter, DeviceUtil.DeviceIdentifier),
            new AnalyticsParameter("hit_accuracy", (double)3.14f));
    }

    public void OpenStore() => Send("Store_clicks", "Store_clicks", Statistics);

    /// <summary>
    /// Any page other than Role counts as a cube purchase.
    /// </summary>
    public void Buy(PageType type, string shopId) =>
        Send(type == PageType.Role ? "Skin_purchase" : "Cube_purchase_clicks", Statistics, shopId);

    public void InitAddReward(InitAddType initAddType) =>
        Send(initAddType == InitAddType.Dia ? "Diamond_reward" : "Cube_reward", Statistics, Statistics);

    public void AdClick(string strAdType) => Send("Ad_clicks", Statistics, strAdType);

    public void AdLoad(string strAdType) => Send("Ad_requests", Statistics, strAdType);

    public void AdFills(string strAdType) => Send("Ad_fills", Statistics, strAdType);

    public void AdShow(string strAdType) => Send("Ad_impressions", Statistics, strAdType);

    /// <summary>
    /// The third argument ends up in the event name, and adType becomes the parameter's value:
    /// ("Buy", "Statistics", "Clicks", "Admob") sends Buy_Clicks with Statistics = Admob.
    /// </summary>
    public void AdStatisticsDetails(string eventId, string parameterName, string parameterValue, string adType)
    {
        string name = eventId + "_" + parameterValue;
        GameEntry.Log(LogCategory.Normal, "广告事件统计 eventId= " + name + " parameterName= " + parameterName + " parameterValue=" + adType);
        Send(name, parameterName, adType);
    }

    private static void Send(string name, string parameterName, string value)
    {
        if (!Usable) return;
        SdkServices.Current.Analytics.LogEvent(name, parameterName, value);
    }
}
