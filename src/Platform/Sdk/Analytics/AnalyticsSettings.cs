using System.Text.Json.Serialization;

namespace Platform.Sdk.Analytics;

/// <summary>How the analytics and remote-config stand-in behaves.</summary>
public sealed class AnalyticsSettings
{
    /// <summary>What the dependency check reports.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<DependencyStatus>))]
    public DependencyStatus DependencyStatus { get; set; } = DependencyStatus.Available;

    /// <summary>File in the data directory that events are appended to, one JSON object a line.</summary>
    public string EventsFileName { get; set; } = "analytics.jsonl";

    /// <summary>
    /// Where fetches read remote values: empty (no values), a JSON file (relative paths are resolved against the
    /// content folder), or an http address on the loopback host.
    /// </summary>
    public string RemoteConfigSource { get; set; } = string.Empty;

    /// <summary>More fetches than this within <see cref="FetchWindowSeconds"/> are throttled.</summary>
    public int FetchLimit { get; set; } = 5;
    public float FetchWindowSeconds { get; set; } = 60f;

    /// <summary>How long a throttle lasts.</summary>
    public float ThrottleSeconds { get; set; } = 60f;

    public float FetchTimeoutSeconds { get; set; } = 5f;
}
