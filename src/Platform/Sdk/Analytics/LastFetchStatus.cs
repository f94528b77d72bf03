namespace Platform.Sdk.Analytics;

/// <summary>How the last remote-config fetch ended.</summary>
public enum LastFetchStatus
{
    None,
    Success,
    Failure,
    Pending,
}
