namespace Platform.Sdk.Ads;

/// <summary>One load request of the mobile-ads network; the stand-in records it on the ad.</summary>
public sealed class MobileAdRequest
{
    public IReadOnlyList<string> TestDevices { get; init; } = [];
    public IReadOnlyList<string> Keywords { get; init; } = [];
    public bool? ChildDirected { get; init; }
    public IReadOnlyDictionary<string, string> Extras { get; init; } = new Dictionary<string, string>();
}
