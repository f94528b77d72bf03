using Corvel.Core;

namespace Corvel.DataTable;

/// <summary>Process-wide index of the Job table and its lookups, reached through <see cref="DataTableManager.JobList"/>.</summary>
public static class JobListExt
{
    private const string TableName = "Job";
    private const ushort RegisteredNumber = 2;
    private static List<Job> m_List = new();
    private static Dictionary<int, Job> m_Dic = new();
    private static Action<byte[]>? s_OnBuffer;

    /// <summary>Every row in file order.</summary>
    public static IReadOnlyList<Job> GetList(this JobList list) => m_List;

    /// <summary>The row of that id (the last one in the file wins), or null.</summary>
    public static Job? GetEntity(this JobList list, int id) => m_Dic.TryGetValue(id, out var row) ? row : null;

    /// <summary>Requests the table file; it is indexed on a worker task once it arrives.</summary>
    public static void LoadData(this JobList list)
    {
        GameEntry.DataTable.TotalTableCount++;
        s_OnBuffer ??= DataTableLoading.OnBuffer(TableName, JobList.VerifyJobList, JobList.GetRootAsJobList, root => root.Init(root));
        GameEntry.DataTable.GetDataTableBuffer(TableName, s_OnBuffer);
    }

    /// <summary>Starts indexing <paramref name="root"/> on a worker task and returns at once.</summary>
    public static void Init(this JobList list, JobList root) =>
        DataTableLoading.StartIndexing(TableName, RegisteredNumber, () => Index(root));

    /// <summary>Builds the index of <paramref name="root"/> on the calling thread.</summary>
    internal static void Index(JobList root)
    {
        var (rows, dic) = DataTableLoading.Index(root.JobsLength, root.Jobs, row => row.Id);
        m_Dic = dic;
        m_List = rows;
    }
}
