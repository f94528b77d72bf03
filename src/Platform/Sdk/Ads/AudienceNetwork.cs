namespace Platform.Sdk.Ads;

/// <summary>Stand-in for the audience ad network: initialisation and test devices are recorded.</summary>
public sealed class AudienceNetwork : AdNetwork
{
    internal AudienceNetwork(SdkServices services) : base(services, "Audience") { }

    public void Initialize() => IsInitialized = true;

    public void AddTestDevices(IEnumerable<string> deviceIds) => AddTestDevicesCore(deviceIds);
}
