using Corvel.Core;

namespace Corvel.Ads;

/// <summary>
/// Starts the analytics and remote-config service, sets up analytics, declares the remote-config defaults,
/// fetches and activates remote values and answers lookups. <see cref="IsGoogleServer"/> tells the rest of
/// the game whether the service is usable at all.
/// </summary>
public sealed class FirebaseManage : Singleton<FirebaseManage>
{
    public const string AdConfigKey = "Ad_config";

    public bool IsGoogleServer;
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public bool firebaseInitialized;

    private static SdkServices Sdk => SdkServices.Current;

    /// <summary>Starts the dependency check; its continuation runs on the main thread and then calls <paramref name="callBack"/>.</summary>
    public void Init(string userid, Action callBack)
    {
        if (GameEntry.ParamsSettings is { } settings)
            Sdk.Analytics.Configure(settings.Analytics);
        Sdk.Analytics.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(task =>
        {
            dependencyStatus = task.ResultOr(DependencyStatus.UnavailableOther);
            if (dependencyStatus == DependencyStatus.Available)
            {
                IsGoogleServer = true;
                GameEntry.Log(LogCategory.Normal, " FirebaseApp Check成功，进行初始化");
                InitializeFirebase(userid);
                callBack?.Invoke();
            }
            else
            {
                GameEntry.Log(LogCategory.Normal, " FirebaseApp Check失败");
                callBack?.Invoke();
                ConsoleLog.LogError("Could not resolve all Firebase dependencies: " + dependencyStatus);
            }
        });
    }

    public void InitializeFirebase(string userid)
    {
        var analytics = Sdk.Analytics;
        analytics.SetAnalyticsCollectionEnabled(true);
        analytics.SetUserProperty(AnalyticsNames.UserPropertySignUpMethod, "Google");
        analytics.SetUserId(userid);
        analytics.SetMinimumSessionDuration(TimeSpan.FromSeconds(10));
        analytics.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        firebaseInitialized = true;
        _ = Sdk.RemoteConfig.SetDefaultsAsync(new Dictionary<string, object> { [AdConfigKey] = string.Empty });
        FetchDataAsync();
    }

    /// <summary>The active remote value of <paramref name="key"/> as text, else its default.</summary>
    public object GetRemoteConfigValue(string key) => Sdk.RemoteConfig.GetValue(key).StringValue;

    /// <summary>Fetches the remote values (always from the source); nothing while the service is unusable.</summary>
    public Task? FetchDataAsync()
    {
        if (!IsGoogleServer) return null;
        var task = Sdk.RemoteConfig.FetchAsync(TimeSpan.Zero);
        task.ContinueWithOnMainThread(FetchComplete);
        return task;
    }

    public void FetchComplete(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _ = task.Exception; // failures are read from the fetch info below
        var info = Sdk.RemoteConfig.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                _ = Sdk.RemoteConfig.ActivateAsync();
                DebugLog(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Throttled:
                DebugLog("Fetch throttled until " + info.ThrottledEndTime);
                break;
        }
    }

    /// <summary>Debug hook; writes nothing.</summary>
    public void DebugLog(string s) { }
}
