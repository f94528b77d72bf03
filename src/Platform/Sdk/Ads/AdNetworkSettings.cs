namespace Platform.Sdk.Ads;

/// <summary>How a stand-in ad network behaves: load latency, fill rate, injected failures and ad lengths.</summary>
public sealed class AdNetworkSettings
{
    /// <summary>Real seconds between a load request and its result.</summary>
    public float LoadLatency { get; set; } = 0.5f;

    /// <summary>Share of loads that get an ad, 0..1; the others fail with "No fill".</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>Failure injection: every load fails.</summary>
    public bool FailAllLoads { get; set; }

    /// <summary>Failure injection: share of show requests the network cannot serve, 0..1.</summary>
    public float ShowFailureRate { get; set; }

    public float InterstitialSeconds { get; set; } = 3f;
    public float RewardedSeconds { get; set; } = 5f;

    /// <summary>Seed of the draws for fill and show failures, so runs repeat.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Throws with the name of the first value out of range.</summary>
    public void Validate(string networkName)
    {
        static void Check(bool ok, string network, string what)
        {
            if (!ok) throw new ArgumentOutOfRangeException(what, $"Ad network {network}: {what} is out of range.");
        }
        Check(LoadLatency >= 0 && float.IsFinite(LoadLatency), networkName, nameof(LoadLatency));
        Check(FillRate is >= 0 and <= 1, networkName, nameof(FillRate));
        Check(ShowFailureRate is >= 0 and <= 1, networkName, nameof(ShowFailureRate));
        Check(InterstitialSeconds > 0 && float.IsFinite(InterstitialSeconds), networkName, nameof(InterstitialSeconds));
        Check(RewardedSeconds > 0 && float.IsFinite(RewardedSeconds), networkName, nameof(RewardedSeconds));
    }
}
