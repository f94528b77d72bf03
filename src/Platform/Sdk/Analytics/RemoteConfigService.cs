using System.Text.Json;

namespace Platform.Sdk.Analytics;

/// <summary>
/// Stand-in for the remote-config service: defaults, fetches from the configured source (a JSON file or an
/// http address on the loopback host) with throttling, activation of the fetched values, value lookup and
/// fetch information. Results are applied on the main thread before the fetch task completes.
/// </summary>
public sealed class RemoteConfigService
{
    // Redirects are not followed: a hop could lead away from the loopback host the address was checked for.
    // Each fetch sets its own timeout; the client's own would be longer than any valid setting.
    private static readonly HttpClient s_Http = new(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        Timeout = TimeSpan.FromSeconds(AnalyticsSettings.MaxFetchTimeoutSeconds + 1),
    };

    private readonly SdkServices m_Services;
    private readonly Dictionary<string, string> m_Defaults = new();
    private readonly Queue<DateTime> m_RecentFetches = new();
    private readonly Queue<FetchFailureReason> m_ScriptedFailures = new();
    private Dictionary<string, string> m_Active = new();
    private Dictionary<string, string>? m_Fetched;
    private AnalyticsSettings m_Settings = new();
    private long m_FetchSequence;
    private long m_AppliedSequence;

    internal RemoteConfigService(SdkServices services) => m_Services = services;

    public RemoteConfigInfo Info { get; private set; } =
        new(LastFetchStatus.None, FetchFailureReason.None, DateTime.MinValue, DateTime.MinValue);

    /// <summary>Fetches started since the engine started, for tests.</summary>
    public int FetchesStarted { get; private set; }

    internal void Configure(AnalyticsSettings settings) => m_Settings = settings;

    /// <summary>Test hook: the next fetches fail for these reasons, in this order.</summary>
    public void ScriptFetchFailures(params FetchFailureReason[] reasons)
    {
        foreach (var reason in reasons) m_ScriptedFailures.Enqueue(reason);
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        foreach (var (key, value) in defaults)
            m_Defaults[key] = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
        return Task.CompletedTask;
    }

    public RemoteConfigValue GetValue(string key)
    {
        if (m_Active.TryGetValue(key, out var remote)) return new RemoteConfigValue(remote, RemoteValueSource.Remote);
        if (m_Defaults.TryGetValue(key, out var fallback)) return new RemoteConfigValue(fallback, RemoteValueSource.Default);
        return new RemoteConfigValue(string.Empty, RemoteValueSource.Static);
    }

    /// <summary>Makes the last fetched values the active ones; true when there were fetched values to activate.</summary>
    public Task<bool> ActivateAsync()
    {
        if (m_Fetched is null) return Task.FromResult(false);
        m_Active = m_Fetched;
        m_Fetched = null;
        return Task.FromResult(true);
    }

    /// <summary>
    /// Fetches the remote values. A cache expiration of zero always goes to the source; a longer one reuses
    /// the last successful fetch while it is younger. The task faults with <see cref="RemoteConfigFetchException"/>
    /// when the fetch is throttled or fails; the active values never change here.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        DateTime now = DateTime.UtcNow;
        if (cacheExpiration > TimeSpan.Zero && Info.LastFetchStatus == LastFetchStatus.Success && now - Info.FetchTime < cacheExpiration)
        {
            done.SetResult();
            return done.Task;
        }

        FetchesStarted++;
        while (m_RecentFetches.Count > 0 && (now - m_RecentFetches.Peek()).TotalSeconds >= m_Settings.FetchWindowSeconds)
            m_RecentFetches.Dequeue();
        FetchFailureReason scripted = m_ScriptedFailures.TryDequeue(out var s) ? s : FetchFailureReason.None;
        if (scripted == FetchFailureReason.Throttled || now < Info.ThrottledEndTime || m_RecentFetches.Count >= m_Settings.FetchLimit)
        {
            DateTime end = now < Info.ThrottledEndTime ? Info.ThrottledEndTime : now.AddSeconds(m_Settings.ThrottleSeconds);
            Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = end };
            done.SetException(new RemoteConfigFetchException(FetchFailureReason.Throttled, $"Fetch throttled until {end:O}"));
            return done.Task;
        }
        m_RecentFetches.Enqueue(now);
        Info = Info with { LastFetchStatus = LastFetchStatus.Pending };

        string source = m_Settings.RemoteConfigSource;
        string contentPath = Platform.Persistence.ApplicationInfo.ContentPath;
        float timeout = m_Settings.FetchTimeoutSeconds;
        int maxBytes = m_Settings.MaxResponseBytes;
        bool forcedError = scripted == FetchFailureReason.Error;
        long sequence = ++m_FetchSequence;
        _ = Task.Run(async () =>
        {
            Dictionary<string, string>? values = null;
            Exception? error = null;
            try
            {
                if (forcedError) throw new IOException("Scripted fetch failure");
                values = await ReadSourceAsync(source, contentPath, timeout, maxBytes).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Whatever went wrong, the fetch ends: a task left pending would hold its caller for ever.
                error = e;
            }
            m_Services.Post(() =>
            {
                if (values is not null)
                {
                    // Fetches may finish out of order: an older answer never replaces a newer one.
                    if (sequence > m_AppliedSequence)
                    {
                        m_AppliedSequence = sequence;
                        m_Fetched = values;
                    }
                    Info = Info with { LastFetchStatus = LastFetchStatus.Success, LastFetchFailureReason = FetchFailureReason.None, FetchTime = DateTime.UtcNow };
                    done.SetResult();
                }
                else
                {
                    Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                    done.SetException(new RemoteConfigFetchException(FetchFailureReason.Error, $"Fetch from '{source}' failed: {error?.Message}", error));
                }
            });
        });
        return done.Task;
    }

    private static async Task<Dictionary<string, string>> ReadSourceAsync(string source, string contentPath, float timeoutSeconds, int maxBytes)
    {
        if (string.IsNullOrWhiteSpace(source)) return new Dictionary<string, string>();
        if (AnalyticsSettings.RemoteSourceProblem(source) is { } problem)
            throw new ArgumentException($"Remote config source {problem}.");
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Clamp(timeoutSeconds, 0.001f, AnalyticsSettings.MaxFetchTimeoutSeconds)));
        byte[] body;
        if (AnalyticsSettings.IsHttp(source))
        {
            var uri = new Uri(source);
            using var response = await s_Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is >= 300 and < 400)
                throw new HttpRequestException($"Remote config address {source} answered with a redirect ({status}); redirects are not followed.");
            response.EnsureSuccessStatusCode();
            if (response.Content.Headers.ContentLength > maxBytes)
                throw new InvalidDataException($"Remote config from {source} is {response.Content.Headers.ContentLength} bytes, more than the {maxBytes} read.");
            await using var stream = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            body = await ReadAtMostAsync(stream, maxBytes, source, timeout.Token).ConfigureAwait(false);
        }
        else
        {
            string path = Path.IsPathRooted(source) ? source : Path.Combine(contentPath, source);
            await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
            body = await ReadAtMostAsync(stream, maxBytes, source, timeout.Token).ConfigureAwait(false);
        }
        return ParseValues(System.Text.Encoding.UTF8.GetString(body), source);
    }

    private static async Task<byte[]> ReadAtMostAsync(Stream stream, int maxBytes, string source, CancellationToken token)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes)
                throw new InvalidDataException($"Remote config from {source} is more than the {maxBytes} bytes read.");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>A JSON object whose members are the values; strings are taken as they are, others as their JSON text.</summary>
    internal static Dictionary<string, string> ParseValues(string json, string source)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"Remote config from '{source}' is not a JSON object.");
        var values = new Dictionary<string, string>();
        foreach (var member in doc.RootElement.EnumerateObject())
            values[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
        return values;
    }
}
