namespace Corvel.Ads;

/// <summary>The kinds of ad; the member name prefixes every ad cache key.</summary>
public enum ADType
{
#pragma warning disable CA1707, IDE1006 // the lower-case name is part of the cache keys
    banner = 0,
#pragma warning restore CA1707, IDE1006
    Interstitial = 1,
    Rewarded = 2,
}
