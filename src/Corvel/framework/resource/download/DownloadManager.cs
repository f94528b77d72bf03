using Corvel.Core;

namespace Corvel.Resource;

/// <summary>
/// The download slot: single downloads of bundles into the local store (the bundle loader's fallback) and
/// multi downloads of a list of bundles (the version check). Two requests for the same bundle share one
/// download; every caller hears of its end, a failure included.
/// </summary>
public sealed class DownloadManager : ManagerBase
{
    private readonly LinkedList<DownloadRoutine> m_DownloadSingleRoutineList = new();
    private readonly LinkedList<DownloadMulitRoutine> m_DownloadMulitRoutineList = new();
    // The callers waiting for each bundle being downloaded.
    private readonly Dictionary<string, DownloadWaiters> m_Waiters = new();

    /// <summary>The check of the bundle set against the service (start-up runs it; the lab runs it again).</summary>
    public VersionCheck VersionCheck { get; } = new();

    public int FlushSize { get; set; }
    public int DownloadRoutineCount { get; set; }
    public int Retry { get; set; }

    /// <summary>Bundles being downloaded (each once, however many callers wait for it).</summary>
    public int ActiveCount => m_DownloadSingleRoutineList.Count;

    public override void Init()
    {
        Retry = GameEntry.ParamsSettings.GetGradeParamData("Download_Retry", GameEntry.CurrDeviceGrade);
        DownloadRoutineCount = GameEntry.ParamsSettings.GetGradeParamData("Download_RoutineCount", GameEntry.CurrDeviceGrade);
        FlushSize = GameEntry.ParamsSettings.GetGradeParamData("Download_FlushSize", GameEntry.CurrDeviceGrade);
    }

    public void OnUpdate()
    {
        for (var node = m_DownloadSingleRoutineList.First; node is not null;)
        {
            var next = node.Next;
            node.Value.OnUpdate();
            node = next;
        }
        for (var node = m_DownloadMulitRoutineList.First; node is not null;)
        {
            var next = node.Next;
            node.Value.OnUpdate();
            node = next;
        }
    }

    /// <summary>
    /// Downloads the bundle <paramref name="url"/> (a bundle path); <paramref name="onComplete"/> gets the path
    /// once the checked file is in place, <paramref name="onFailed"/> the path and the reason when it is not.
    /// </summary>
    public void BeginDownloadSingle(string url, Action<string, ulong, float>? onUpdate, Action<string>? onComplete, Action<string, string>? onFailed = null)
    {
        if (m_Waiters.TryGetValue(url, out var waiting))
        {
            waiting.Add(onUpdate, onComplete, onFailed);
            return;
        }
        var info = GameEntry.Resource.ResourceManager.GetAssetBundleInfo(url);
        var waiters = new DownloadWaiters();
        waiters.Add(onUpdate, onComplete, onFailed);
        m_Waiters[url] = waiters;
        var routine = GameEntry.Pool.DequeueClassObject<DownloadRoutine>();
        routine.Settings = new DownloadSettings(Math.Max(1, FlushSize), Math.Max(0, Retry), GameEntry.Http.Client,
            TimeSpan.FromSeconds(GameEntry.Http.Settings.TimeoutSeconds));
        m_DownloadSingleRoutineList.AddLast(routine);
        if (info is null)
        {
            ConsoleLog.LogError("无效资源包=>" + url);
            routine.BeginDownload(url, new AssetBundleInfoEntity { AssetBundleName = url }, null, null, (path, error) => OnEnded(routine, path, "no version record"));
            return;
        }
        routine.BeginDownload(url, info, waiters.Update, (path, _) => OnEnded(routine, path, null), (path, error) => OnEnded(routine, path, error));
    }

    /// <summary>Whether a download's request has ended and waits for the next update to be handled.</summary>
    public bool AnyRequestEnded
    {
        get
        {
            foreach (var routine in m_DownloadSingleRoutineList)
                if (routine.RequestEnded) return true;
            return false;
        }
    }

    /// <summary>The bytes so far of the bundle's download in progress (see <see cref="DownloadRoutine.BytesOnDisk"/>), 0 when none is.</summary>
    public ulong BytesOnDisk(string url)
    {
        foreach (var routine in m_DownloadSingleRoutineList)
            if (routine.CurrFileUrl == url && routine.IsBusy) return routine.BytesOnDisk;
        return 0;
    }

    private void OnEnded(DownloadRoutine routine, string url, string? error)
    {
        m_DownloadSingleRoutineList.Remove(routine);
        GameEntry.Pool.EnqueueClassObject(routine);
        if (!m_Waiters.Remove(url, out var waiters)) return;
        if (error is null) waiters.Complete(url);
        else waiters.Fail(url, error);
    }

    /// <summary>
    /// Downloads every bundle of <paramref name="urls"/>, up to <see cref="DownloadRoutineCount"/> at once,
    /// reporting files and bytes done of all; <paramref name="onComplete"/> runs once all have ended.
    /// </summary>
    public DownloadMulitRoutine BeginDownloadMulit(IReadOnlyList<string> urls, Action<int, int, ulong, ulong>? onDownloadMulitUpdate,
        Action<DownloadMulitRoutine>? onDownloadMulitComplete)
    {
        var multi = new DownloadMulitRoutine(this);
        m_DownloadMulitRoutineList.AddLast(multi);
        multi.BeginDownloadMulit(urls, Math.Max(1, DownloadRoutineCount), onDownloadMulitUpdate, m =>
        {
            m_DownloadMulitRoutineList.Remove(m);
            onDownloadMulitComplete?.Invoke(m);
        });
        return multi;
    }

    /// <summary>Cancels every download (each closes its file as it ends); no callback runs any more.</summary>
    public override void Dispose()
    {
        foreach (var routine in m_DownloadSingleRoutineList) routine.Cancel();
        m_DownloadSingleRoutineList.Clear();
        m_Waiters.Clear();
        foreach (var multi in m_DownloadMulitRoutineList) multi.Dispose();
        m_DownloadMulitRoutineList.Clear();
    }
}
