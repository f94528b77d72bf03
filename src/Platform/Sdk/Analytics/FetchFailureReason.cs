namespace Platform.Sdk.Analytics;

/// <summary>Why the last remote-config fetch failed.</summary>
public enum FetchFailureReason
{
    None,
    Throttled,
    Error,
}
