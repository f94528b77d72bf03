namespace Platform.Sdk.Ads;

/// <summary>Network-wide request settings of the mobile-ads network.</summary>
public sealed class MobileRequestConfiguration
{
    public MobileChildDirectedTreatment ChildDirectedTreatment { get; init; }
    public IReadOnlyList<string> TestDeviceIds { get; init; } = [];
}
