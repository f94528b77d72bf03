namespace Platform.Sdk.Analytics;

/// <summary>Where a remote-config value came from.</summary>
public enum RemoteValueSource
{
    /// <summary>Neither fetched nor defaulted: the empty text.</summary>
    Static,
    Default,
    Remote,
}
