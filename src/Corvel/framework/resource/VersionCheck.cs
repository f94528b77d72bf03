using Corvel.Core;

namespace Corvel.Resource;

/// <summary>
/// The check of the bundle set against the download service: fetches the service's version file, fills the
/// CDN dictionary, reads the local version file back, and downloads the bundles that are missing or changed
/// (the multi download drives the check-version form). Without the service (no network, an error, no answer
/// within the settings' short timeout) it logs that once and goes on offline with what is on disk: the
/// bundles the local version file lists stay loadable.
/// </summary>
public sealed class VersionCheck
{
    private readonly ServiceVersionCache m_Cache = new();
    private CachedServiceVersion? m_Cached;
    private Action<VersionCheck>? m_OnDone;
    private DownloadMulitRoutine? m_Multi;
    private bool m_Fetching;

    public VersionCheckState State { get; private set; } = VersionCheckState.Idle;
    /// <summary>Why the check went on offline, or which bundles failed.</summary>
    public string? Error { get; private set; }
    /// <summary>The bundles the last check downloaded (or tried to).</summary>
    public IReadOnlyList<string> Downloads { get; private set; } = [];
    public DownloadMulitRoutine? Multi => m_Multi;
    public bool IsRunning => State is VersionCheckState.Fetching or VersionCheckState.Downloading;

    /// <summary>The service's version file's address.</summary>
    public static string ServiceVersionFileUrl => GameEntry.Data.SysDataManager.CurrChannelConfig.RealSourceUrl + VersionFile.ServiceFileName;

    public void Start(Action<VersionCheck>? onDone)
    {
        if (IsRunning) return;
        m_OnDone = onDone;
        Error = null;
        Downloads = [];
        m_Multi = null;
        State = VersionCheckState.Fetching;
        m_Fetching = true;
        GameEntry.Resource.ResourceManager.LoadLocalVersion();
        var http = GameEntry.Http;
        var timeout = TimeSpan.FromSeconds(http.Settings.VersionCheckTimeoutSeconds);
        // The file fetched last time is asked for by its tag: unchanged, it costs a 304 and no body.
        m_Cached = m_Cache.Read();
        KeyValuePair<string, string>[]? headers = m_Cached is { } cached ? [KeyValuePair.Create("If-None-Match", cached.ETag)] : null;
        // One try, soon given up: a start without the service must not wait.
        http.Send(HttpMethod.Get, ServiceVersionFileUrl, null, "", OnVersionFile, retry: 0, timeout: timeout, maxResponseBytes: VersionFile.MaxBytes, headers: headers);
    }

    /// <summary>Whether a step of the check is waiting for the network (a headless run gives it real time then).</summary>
    public bool IsWaiting => m_Fetching || (m_Multi is { IsDone: false });

    private void OnVersionFile(HttpCallBackArgs args)
    {
        m_Fetching = false;
        if (State != VersionCheckState.Fetching) return;
        if (args.HasError)
        {
            GoOffline($"the download service at {ServiceVersionFileUrl} did not answer ({args.Value})");
            return;
        }
        string version;
        OrderedDictionary<string, AssetBundleInfoEntity> records;
        if (args.NotModified)
        {
            if (m_Cached is null)
            {
                GoOffline("the service answered 304 to a request that named no version file");
                return;
            }
            (version, records) = (m_Cached.Version, m_Cached.Records);
        }
        else
        {
            try
            {
                (version, records) = VersionFile.ParseService(args.Data ?? []);
            }
            catch (VersionFileException e)
            {
                GoOffline($"the service's version file cannot be used: {e.Message}");
                return;
            }
            try
            {
                m_Cache.Write(args.ETag, args.Data);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Without the cache the next check fetches the whole file again; nothing else is lost.
                GameEntry.Log(LogCategory.Resource, "The service's version file could not be kept ({0})", e.Message);
            }
        }
        m_Cached = null;
        var resource = GameEntry.Resource.ResourceManager;
        resource.SetCDNVersion(version, records.Values);
        var needed = records.Keys.Where(path => resource.GetBundleState(path) is BundleState.Missing or BundleState.Changed).ToList();
        Downloads = needed;
        ConsoleLog.Log($"Bundle set {version} on the service: {records.Count} bundles, {needed.Count} to download");
        if (needed.Count == 0)
        {
            End(VersionCheckState.Done);
            return;
        }
        State = VersionCheckState.Downloading;
        m_Multi = GameEntry.Download.BeginDownloadMulit(needed, null, multi =>
        {
            if (multi.Failed.Count > 0)
            {
                Error = $"{multi.Failed.Count} of {multi.NeedCount} bundles could not be downloaded; first: {multi.FirstError}";
                ConsoleLog.LogWarning(Error);
            }
            End(VersionCheckState.Done);
        });
    }

    private void GoOffline(string reason)
    {
        Error = reason;
        // Playing without the service is an ordinary start: said once, not as a warning.
        ConsoleLog.Log($"Starting offline: {reason}");
        // What was downloaded before stays usable: its records stand in for the service's.
        var resource = GameEntry.Resource.ResourceManager;
        resource.SetCDNVersion(resource.LocalAssetsVersion, resource.LocalAssetsVersionDic.Values.ToList());
        End(VersionCheckState.Offline);
    }

    private void End(VersionCheckState state)
    {
        State = state;
        var done = m_OnDone;
        m_OnDone = null;
        done?.Invoke(this);
    }
}
