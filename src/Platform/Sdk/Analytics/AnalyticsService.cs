/*
 * Keeps the analytics state in memory and writes events to a file, one JSON object a line.
 * Configure swaps the settings and hands them on to RemoteConfig. LogEvent checks its arguments,
 * formats the line and appends it under a lock, but only once collection has been enabled; it
 * starts disabled.
 */
using System.Text.Json;

namespace Platform.Sdk.Analytics;

/// <summary>
/// Stand-in for the analytics service: the dependency check, the collection switch, user id, user
/// properties and session settings are recorded; events are appended to a file in the data directory as
/// JSON lines of time, name and parameters while collection is on.
/// </summary>
public sealed class AnalyticsService
{
    private readonly SdkServices m_Services;
    private readonly Dictionary<string, string> m_UserProperties = new();
    private readonly object m_FileLock = new();

    internal AnalyticsService(SdkServices services) => m_Services = services;

    public AnalyticsSettings Settings { get; private set; } = new();
    public bool CollectionEnabled { get; private set; }
    public string? UserId { get; private set; }
    public IReadOnlyDictionary<string, string> UserProperties => m_UserProperties;
    public TimeSpan MinimumSessionDuration { get; private set; } = TimeSpan.FromSeconds(10);
    public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);

    /// <summary>
    /// Built anew on each read, so after Configure changes EventsFileName the next event goes to
    /// the new file.
    /// </summary>
    public string EventsPath => Path.Combine(m_Services.Engine.Application.PersistentDataPath, Settings.EventsFileName);

    public void Configure(AnalyticsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // Throws before anything is stored, so rejected settings leave both this service and
        // RemoteConfig as they were.
        settings.Validate();
        Settings = settings;
        m_Services.RemoteConfig.Configure(settings);
    }

    /// <summary>Checks the service's dependencies; the result is the configured status.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => Settings.DependencyStatus);

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void SetUserId(string userId) => UserId = userId;

    public void SetUserProperty(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        m_UserProperties[name] = value;
    }

    public void SetMinimumSessionDuration(TimeSpan duration) => MinimumSessionDuration = duration;

    public void SetSessionTimeoutDuration(TimeSpan timeout) => SessionTimeout = timeout;

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        LogEvent(name, new AnalyticsParameter(parameterName, parameterValue));

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameters);
        // Events logged while collection is off are dropped, not kept for later. The checks above
        // still throw for a bad name.
        if (!CollectionEnabled) return;
        string line = FormatLine(DateTime.UtcNow, name, parameters);
        try
        {
            // Lets one thread append at a time, so lines from concurrent calls do not mix;
            // formatting needs no lock because it uses only local state.
            lock (m_FileLock)
                AppendFile.AppendText(EventsPath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics must never stop the game.
            ConsoleLog.LogWarning($"Analytics event '{name}' not written to {EventsPath}: {e.Message}");
        }
    }

    /// <summary>
    /// With the name "level" and the text "5" the line ends in "parameters":{"level":"5"}}; with
    /// the number 5 the value is written without quotes.
    /// </summary>
    internal static string FormatLine(DateTime utc, string name, IEnumerable<AnalyticsParameter> parameters)
    {
        using var buffer = new MemoryStream();
        // This inner block must end before the buffer is read, because disposing the writer
        // flushes its pending bytes into the stream.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", utc.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("name", name);
            json.WriteStartObject("parameters");
            foreach (var p in parameters)
            {
                switch (p.Value)
                {
                    case string s: json.WriteString(p.Name, s); break;
                    case long l: json.WriteNumber(p.Name, l); break;
                    case double d: json.WriteNumber(p.Name, d); break;
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
