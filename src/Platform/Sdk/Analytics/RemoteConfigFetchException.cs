namespace Platform.Sdk.Analytics;

/// <summary>A fetch failed; the reason says whether it was throttled.</summary>
public sealed class RemoteConfigFetchException(FetchFailureReason reason, string message, Exception? inner = null)
    : Exception(message, inner)
{
    public FetchFailureReason Reason { get; } = reason;
}
