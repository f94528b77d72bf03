using System.Collections.Concurrent;
using Corvel.Core;
using Corvel.Resource;

namespace Corvel.DataTable;

/// <summary>
/// Loads every data table at start: each file is read from the built-in resources, inflated, verified and
/// indexed on a worker task into its table's process-wide lookup, and reports completion with event 1002.
/// </summary>
public sealed class DataTableManager : ManagerBase
{
    private readonly ConcurrentQueue<string> m_Failures = new();
    private List<Action>? m_PendingIndexing;
    private readonly List<Task> m_IndexTasks = new();

    /// <summary>Table name → registered number of every table that has finished indexing; written under its own lock.</summary>
    public Dictionary<string, ushort> AlreadyLoadTable { get; } = new();
    public int TotalTableCount;
    /// <summary>Tables that reported completion; counted by the preload under a lock on this manager.</summary>
    public int CurrLoadTableCount;

    // Handles through which lookups are called; they carry no data (every lookup reads the table's index).
    public Sys_LocalizationList Sys_LocalizationList;
    public Sys_AudioList Sys_AudioList;
    public Sys_CodeList Sys_CodeList;
    public Sys_EffectList Sys_EffectList;
    public Sys_PrefabList Sys_PrefabList;
    public Sys_SceneList Sys_SceneList;
    public Sys_SceneDetailList Sys_SceneDetailList;
    public Sys_StorySoundList Sys_StorySoundList;
    public Sys_UIFormList Sys_UIFormList;
    public ChapterList ChapterList;
    public JobList JobList;

    /// <summary>Language whose localization file the preload loads; taken when the tables are requested.</summary>
    public CorvelLanguage Language { get; private set; } = CorvelLanguage.English;

    /// <summary>Why tables could not be loaded, one line per failure (for the check-version form and the console).</summary>
    public IReadOnlyCollection<string> Failures => m_Failures;

    public override void Init() { }

    public override void Dispose() { }

    public void LoadDataAllTable() => LoadDataTable();

    /// <summary>
    /// Requests every table. Indexing tasks start only once all are requested: a table that finished while
    /// later ones were still being requested would otherwise see a partial total and end the preload early.
    /// </summary>
    public void LoadDataTable()
    {
        // The language the localization manager chose (from the system's, or --lang): one choice for every reader.
        Language = GameEntry.CurrLanguage;
        m_PendingIndexing = new List<Action>();
        try
        {
            RequestTables();
        }
        finally
        {
            var pending = m_PendingIndexing;
            m_PendingIndexing = null;
            foreach (var start in pending) start();
        }
    }

    private void RequestTables()
    {
        Sys_LocalizationList.LoadData();
        Sys_AudioList.LoadData();
        Sys_CodeList.LoadData();
        Sys_EffectList.LoadData();
        Sys_PrefabList.LoadData();
        Sys_SceneList.LoadData();
        Sys_SceneDetailList.LoadData();
        Sys_StorySoundList.LoadData();
        Sys_UIFormList.LoadData();
        ChapterList.LoadData();
        JobList.LoadData();
    }

    /// <summary>The inflate limit of a table file unless set otherwise: the shipped tables are far smaller.</summary>
    public const int DefaultMaxTableBytes = 64 << 20;

    /// <summary>The most one table file may inflate to, in bytes (a setting).</summary>
    public int MaxTableBytes { get; set; } = DefaultMaxTableBytes;

    /// <summary>Loads one table file and hands its inflated bytes to <paramref name="onComplete"/>.</summary>
    public void GetDataTableBuffer(string tableName, Action<byte[]>? onComplete)
    {
        ConsoleLog.Log("tableName=" + tableName + "---开始加载");
        var answered = false;
        GameEntry.Resource.ResourceLoaderManager.LoadMainAsset(AssetCategory.DataTable, "Assets/Download/DataTable/" + tableName + ".bytes", entity =>
        {
            answered = true;
            if (onComplete is null) return;
            if (entity.Target is not TextAsset asset)
            {
                ReportFailure(tableName, "the asset is not a raw data file");
                return;
            }
            ConsoleLog.Log("tableName=" + tableName + "加载成功");
            byte[] inflated;
            try
            {
                inflated = ZlibHelper.DeCompressBytes(asset.Bytes, MaxTableBytes);
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                ReportFailure(tableName, $"its file is not a zlib stream ({e.Message})");
                return;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Whatever else the reader throws stays with this table: the tables after it are still requested.
                ReportFailure(tableName, $"its file cannot be inflated ({e.GetType().Name}: {e.Message})");
                return;
            }
            onComplete(inflated);
        });
        // Main assets load synchronously: no answer means the file is missing (the loader has logged it).
        if (!answered) ReportFailure(tableName, "the file is not in the built-in resources");
    }

    /// <summary>Starts an indexing task now, or after the request of every table when one is under way.</summary>
    internal void StartIndexing(Action start)
    {
        if (m_PendingIndexing is { } pending) pending.Add(start);
        else start();
    }

    internal void TrackIndexing(Task task)
    {
        lock (m_IndexTasks) m_IndexTasks.Add(task);
    }

    /// <summary>Completes when every indexing task started so far has ended (tests wait on it before the next start).</summary>
    internal Task WhenIndexed()
    {
        lock (m_IndexTasks) return Task.WhenAll(m_IndexTasks.ToArray());
    }

    public void AddToAlreadyLoadTable(string tableName, ushort version)
    {
        lock (AlreadyLoadTable) AlreadyLoadTable[tableName] = version;
    }

    internal void ReportFailure(string tableName, string reason)
    {
        var line = $"Data table {tableName} cannot be loaded: {reason}. The preload waits for it.";
        m_Failures.Enqueue(line);
        ConsoleLog.LogError(line);
    }
}
