namespace Corvel.Core;

// Settings of the ad networks and the analytics service. Placement ids and analytics labels are general
// parameters; what the desktop stand-ins need to behave like the services lives here.
public partial class ParamsSettings
{
    /// <summary>Load latency, fill rate, injected failures and ad lengths of the audience network's stand-in.</summary>
    public AdNetworkSettings AudienceNetwork = new();

    /// <summary>The same for the mobile-ads network.</summary>
    public AdNetworkSettings MobileAdsNetwork = new();

    /// <summary>The analytics and remote-config stand-in: dependency result, events file, remote-config source, throttling.</summary>
    public AnalyticsSettings Analytics = new();

    /// <summary>Devices the audience network serves test ads to (GUID form).</summary>
    public string[] AudienceTestDeviceIds = [];

    /// <summary>Devices of the mobile-ads network's request configuration (32 hexadecimal digits each).</summary>
    public string[] MobileAdsTestDeviceIds = [];

    /// <summary>Devices named in every mobile-ads load request.</summary>
    public string[] MobileAdsRequestTestDeviceIds = [];

    /// <summary>The targeting keyword of every mobile-ads load request.</summary>
    public string AdTargetingKeyword = string.Empty;
}
