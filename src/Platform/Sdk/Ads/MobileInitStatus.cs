namespace Platform.Sdk.Ads;

/// <summary>The mobile-ads network's start-up result.</summary>
public sealed record MobileInitStatus(bool Ready);
