using Corvel.Core;

namespace Corvel.DataTable;

/// <summary>Process-wide index of the Sys_SceneDetail table and its lookups, reached through <see cref="DataTableManager.Sys_SceneDetailList"/>.</summary>
public static class Sys_SceneDetailListExt
{
    private const string TableName = "Sys_SceneDetail";
    private const ushort RegisteredNumber = 4;
    private static List<Sys_SceneDetail> m_List = new();
    private static Dictionary<int, Sys_SceneDetail> m_Dic = new();
    private static Action<byte[]>? s_OnBuffer;

    /// <summary>Every row in file order.</summary>
    public static IReadOnlyList<Sys_SceneDetail> GetList(this Sys_SceneDetailList list) => m_List;

    /// <summary>The row of that id (the last one in the file wins), or null.</summary>
    public static Sys_SceneDetail? GetEntity(this Sys_SceneDetailList list, int id) => m_Dic.TryGetValue(id, out var row) ? row : null;

    private static readonly List<Sys_SceneDetail> ret = new();

    /// <summary>
    /// The rows of a scene at a grade, in file order. The same list is returned by every call and refilled
    /// by the next one: a caller that keeps the result must copy it.
    /// </summary>
    public static List<Sys_SceneDetail> GetListBySceneId(this Sys_SceneDetailList list, int sceneId, int sceneGrade)
    {
        ret.Clear();
        foreach (var row in m_List)
        {
            if (row.SceneId == sceneId && row.SceneGrade == sceneGrade) ret.Add(row);
        }
        return ret;
    }

    /// <summary>Requests the table file; it is indexed on a worker task once it arrives.</summary>
    public static void LoadData(this Sys_SceneDetailList list)
    {
        GameEntry.DataTable.TotalTableCount++;
        s_OnBuffer ??= DataTableLoading.OnBuffer(TableName, Sys_SceneDetailList.VerifySys_SceneDetailList, Sys_SceneDetailList.GetRootAsSys_SceneDetailList, root => root.Init(root));
        GameEntry.DataTable.GetDataTableBuffer(TableName, s_OnBuffer);
    }

    /// <summary>Starts indexing <paramref name="root"/> on a worker task and returns at once.</summary>
    public static void Init(this Sys_SceneDetailList list, Sys_SceneDetailList root) =>
        DataTableLoading.StartIndexing(TableName, RegisteredNumber, () => Index(root));

    /// <summary>Builds the index of <paramref name="root"/> on the calling thread.</summary>
    internal static void Index(Sys_SceneDetailList root)
    {
        var (rows, dic) = DataTableLoading.Index(root.SysSceneDetailsLength, root.SysSceneDetails, row => row.Id);
        m_Dic = dic;
        m_List = rows;
    }
}
