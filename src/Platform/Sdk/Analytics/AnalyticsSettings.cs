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

    /// <summary>How long a fetch may take before it fails; at most <see cref="MaxFetchTimeoutSeconds"/>.</summary>
    public float FetchTimeoutSeconds { get; set; } = 5f;

    /// <summary>The largest remote-config answer (or file) read, in bytes.</summary>
    public int MaxResponseBytes { get; set; } = 1 << 20;

    public const float MaxFetchTimeoutSeconds = 300f;
    public const float MaxPeriodSeconds = 86_400f;
    public const int MaxResponseBytesLimit = 64 << 20;

    /// <summary>Checks every value; throws <see cref="ArgumentException"/> naming the first that is wrong and why.</summary>
    public void Validate()
    {
        static void Check(bool ok, string name, string why)
        {
            if (!ok) throw new ArgumentException($"Analytics.{name} {why}.", name);
        }
        Check(!string.IsNullOrWhiteSpace(EventsFileName) && Path.GetFileName(EventsFileName) == EventsFileName
              && EventsFileName is not ("." or "..") && EventsFileName.IndexOfAny(['/', '\\', '\0']) < 0,
            nameof(EventsFileName), $"must be a plain file name in the data directory, not '{EventsFileName}'");
        Check(RemoteSourceProblem(RemoteConfigSource) is null, nameof(RemoteConfigSource), RemoteSourceProblem(RemoteConfigSource) ?? "");
        Check(FetchLimit >= 0, nameof(FetchLimit), "must be 0 or more");
        Check(float.IsFinite(FetchWindowSeconds) && FetchWindowSeconds is >= 0 and <= MaxPeriodSeconds, nameof(FetchWindowSeconds), $"must be from 0 to {MaxPeriodSeconds} seconds");
        Check(float.IsFinite(ThrottleSeconds) && ThrottleSeconds is >= 0 and <= MaxPeriodSeconds, nameof(ThrottleSeconds), $"must be from 0 to {MaxPeriodSeconds} seconds");
        Check(float.IsFinite(FetchTimeoutSeconds) && FetchTimeoutSeconds is > 0 and <= MaxFetchTimeoutSeconds, nameof(FetchTimeoutSeconds), $"must be more than 0 and at most {MaxFetchTimeoutSeconds} seconds");
        Check(MaxResponseBytes is > 0 and <= MaxResponseBytesLimit, nameof(MaxResponseBytes), $"must be from 1 to {MaxResponseBytesLimit} bytes");
    }

    /// <summary>Why a remote-config source cannot be used, or null when it can.</summary>
    internal static string? RemoteSourceProblem(string? source)
    {
        if (source is null) return "must be a text (empty for no remote values)";
        if (!IsHttp(source)) return null;
        if (!Uri.TryCreate(source, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
            return $"'{source}' is not a valid http address";
        if (!uri.IsLoopback)
            return $"'{source}' is not on the loopback host";
        return null;
    }

    internal static bool IsHttp(string source) =>
        source.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || source.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
}
