/*
 * Works through a queue of bundle paths by handing them to the manager's single downloads and
 * refilling free places as each one ends. BeginDownloadMulit fills the queue, then StartMore
 * starts downloads until the parallel limit is reached. OnOneComplete and OnOneFailed free a place
 * and call StartMore again, which also detects the end. In between, OnUpdate polls the byte
 * counts. The state has no locks: the manager's update drives both the polling and the end
 * callbacks.
 */
using Corvel.Core;
using Corvel.UI;

namespace Corvel.Resource;

/// <summary>
/// Downloads a list of bundles, a few at once, and reports the files and bytes done of all: to its caller and
/// as the check-version form's events (1201 at the start, 1202 with each change, 1203 at the end).
/// </summary>
public sealed class DownloadMulitRoutine : IDisposable
{
    private readonly DownloadManager m_Manager;
    /// <summary>
    /// Paths now downloading, not routines; its count is held against m_Parallel.
    /// </summary>
    private readonly List<string> m_DownloadRoutineList = new();
    private readonly LinkedList<string> m_NeedDownloadList = new();
    private readonly Dictionary<string, ulong> m_DownloadMulitCurrSizeDic = new();
    private readonly List<string> m_Failed = new();
    private Action<int, int, ulong, ulong>? m_OnDownloadMulitUpdate;
    private Action<DownloadMulitRoutine>? m_OnDownloadMulitComplete;
    private int m_DownloadMulitNeedCount;
    private int m_DownloadMulitCurrCount;
    private ulong m_DownloadMulitTotalSize;
    private ulong m_DownloadMulitCurrSize;
    /// <summary>
    /// Record sizes of the completed bundles only; Report adds the bytes of the running ones.
    /// </summary>
    private ulong m_DoneSize;
    private int m_Parallel;
    private bool m_Disposed;
    private bool m_Ended;
    /// <summary>
    /// One object refilled for each progress event, so a handler that needs the numbers later must
    /// copy them.
    /// </summary>
    private readonly BaseParams m_Params = new();

    internal DownloadMulitRoutine(DownloadManager manager) => m_Manager = manager;

    /// <summary>Bundles that could not be downloaded, with the first failure's reason in <see cref="FirstError"/>.</summary>
    public IReadOnlyList<string> Failed => m_Failed;
    public string? FirstError { get; private set; }
    public int NeedCount => m_DownloadMulitNeedCount;
    public int CurrCount => m_DownloadMulitCurrCount;
    public ulong TotalSize => m_DownloadMulitTotalSize;
    public ulong CurrSize => m_DownloadMulitCurrSize;
    public bool IsDone => m_Ended;

    internal void BeginDownloadMulit(IReadOnlyList<string> urls, int parallel, Action<int, int, ulong, ulong>? onUpdate, Action<DownloadMulitRoutine>? onComplete)
    {
        m_OnDownloadMulitUpdate = onUpdate;
        m_OnDownloadMulitComplete = onComplete;
        m_Parallel = parallel;
        var resource = GameEntry.Resource.ResourceManager;
        // A repeated path would share one download but get two end callbacks, counting its size
        // twice.
        foreach (var url in urls.Distinct(StringComparer.Ordinal))
        {
            m_NeedDownloadList.AddLast(url);
            // A path without a record still counts as needed but adds no bytes to the total.
            if (resource.HasAssetBundleInfo(url)) m_DownloadMulitTotalSize += resource.GetAssetBundleInfo(url)!.Size;
        }
        m_DownloadMulitNeedCount = m_NeedDownloadList.Count;
        GameEntry.Event.CommonEvent.Dispatch(UICheckVersionForm.DownloadBegin);
        Report();
        // With an empty list this ends the run at once, so onComplete is called before the manager
        // has returned this object to its caller.
        StartMore();
    }

    private void StartMore()
    {
        // m_Disposed is tested on each pass and again below because a callback run by Report may
        // have disposed this object.
        while (!m_Disposed && m_DownloadRoutineList.Count < m_Parallel && m_NeedDownloadList.First is { } node)
        {
            m_NeedDownloadList.RemoveFirst();
            string url = node.Value;
            m_DownloadRoutineList.Add(url);
            m_DownloadMulitCurrSizeDic[url] = 0;
            m_Manager.BeginDownloadSingle(url, null, OnOneComplete, OnOneFailed);
        }
        if (!m_Disposed && !m_Ended && m_DownloadRoutineList.Count == 0 && m_NeedDownloadList.Count == 0)
        {
            // Set first, so IsDone is already true during the last report, the completion event
            // and the callback.
            m_Ended = true;
            Report();
            GameEntry.Event.CommonEvent.Dispatch(UICheckVersionForm.DownloadComplete);
            m_OnDownloadMulitComplete?.Invoke(this);
        }
    }

    private void OnOneComplete(string url)
    {
        if (m_Disposed) return;
        m_DownloadRoutineList.Remove(url);
        // The polled count gives way to the full record size: with 60 of 100 bytes polled here and
        // 50 elsewhere, the sum goes from 110 to 150.
        m_DownloadMulitCurrSizeDic.Remove(url);
        m_DoneSize += GameEntry.Resource.ResourceManager.HasAssetBundleInfo(url) ? GameEntry.Resource.ResourceManager.GetAssetBundleInfo(url)!.Size : 0;
        m_DownloadMulitCurrCount++;
        Report();
        StartMore();
    }

    private void OnOneFailed(string url, string error)
    {
        if (m_Disposed) return;
        m_DownloadRoutineList.Remove(url);
        m_DownloadMulitCurrSizeDic.Remove(url);
        // A failure leaves m_DownloadMulitCurrCount alone: three bundles with one failed end at 2
        // of 3.
        m_Failed.Add(url);
        FirstError ??= url + ": " + error;
        StartMore();
    }

    /// <summary>Sums the bytes of the downloads in progress; called by the manager each frame.</summary>
    public void OnUpdate()
    {
        if (m_Disposed || m_Ended) return;
        bool changed = false;
        foreach (var url in m_DownloadRoutineList)
        {
            ulong bytes = m_Manager.BytesOnDisk(url);
            if (m_DownloadMulitCurrSizeDic.TryGetValue(url, out var before) && before != bytes)
            {
                m_DownloadMulitCurrSizeDic[url] = bytes;
                changed = true;
            }
        }
        // Reported after the loop, since a callback that disposes this object clears the list
        // being enumerated.
        if (changed) Report();
    }

    private void Report()
    {
        ulong current = m_DoneSize;
        foreach (var bytes in m_DownloadMulitCurrSizeDic.Values) current += bytes;
        m_DownloadMulitCurrSize = Math.Min(current, m_DownloadMulitTotalSize);
        m_OnDownloadMulitUpdate?.Invoke(m_DownloadMulitCurrCount, m_DownloadMulitNeedCount, m_DownloadMulitCurrSize, m_DownloadMulitTotalSize);
        m_Params.IntParam1 = m_DownloadMulitCurrCount;
        m_Params.IntParam2 = m_DownloadMulitNeedCount;
        m_Params.ULongParam1 = m_DownloadMulitCurrSize;
        m_Params.ULongParam2 = m_DownloadMulitTotalSize;
        GameEntry.Event.CommonEvent.Dispatch(UICheckVersionForm.DownloadProgress, m_Params);
    }

    public void Dispose()
    {
        // Single downloads already started carry on in the manager; this flag makes their end
        // callbacks return at once.
        m_Disposed = true;
        m_DownloadMulitCurrSizeDic.Clear();
        m_DownloadRoutineList.Clear();
        m_NeedDownloadList.Clear();
        m_OnDownloadMulitUpdate = null;
        m_OnDownloadMulitComplete = null;
    }
}
