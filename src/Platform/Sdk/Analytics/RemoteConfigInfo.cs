namespace Platform.Sdk.Analytics;

/// <summary>What is known about the last fetch.</summary>
public sealed record RemoteConfigInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTime FetchTime,
    DateTime ThrottledEndTime);
