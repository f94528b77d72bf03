namespace Platform.Sdk.Ads;

/// <summary>
/// Stand-in for the mobile-ads network: the pause setting and the request configuration are recorded;
/// start-up completes after the network's load latency.
/// </summary>
public sealed class MobileAdsNetwork : AdNetwork
{
    internal MobileAdsNetwork(SdkServices services) : base(services, "MobileAds") { }

    /// <summary>Whether the game asked to be paused while an ad is in front (recorded only on the desktop).</summary>
    public bool PauseAppWhileAdShown { get; set; }

    public MobileRequestConfiguration? RequestConfiguration { get; private set; }

    public void SetRequestConfiguration(MobileRequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        RequestConfiguration = configuration;
        AddTestDevicesCore(configuration.TestDeviceIds);
    }

    /// <summary>Starts the network; <paramref name="onComplete"/> runs on the main thread once it is up.</summary>
    public void Initialize(Action<MobileInitStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        double due = Services.Now + Settings.LoadLatency;
        void Wait()
        {
            if (Services.Now < due)
            {
                Services.Post(Wait);
                return;
            }
            IsInitialized = true;
            onComplete(new MobileInitStatus(Ready: true));
        }
        Services.Post(Wait);
    }
}
