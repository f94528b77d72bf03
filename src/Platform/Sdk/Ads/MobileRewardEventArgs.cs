namespace Platform.Sdk.Ads;

/// <summary>The reward a mobile-ads rewarded video pays.</summary>
public sealed class MobileRewardEventArgs(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}
