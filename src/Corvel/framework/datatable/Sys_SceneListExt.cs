using Corvel.Core;

namespace Corvel.DataTable;

/// <summary>Process-wide index of the Sys_Scene table and its lookups, reached through <see cref="DataTableManager.Sys_SceneList"/>.</summary>
public static class Sys_SceneListExt
{
    private const string TableName = "Sys_Scene";
    private const ushort RegisteredNumber = 4;
    private static List<Sys_Scene> m_List = new();
    private static Dictionary<int, Sys_Scene> m_Dic = new();
    private static Action<byte[]>? s_OnBuffer;

    /// <summary>Every row in file order.</summary>
    public static IReadOnlyList<Sys_Scene> GetList(this Sys_SceneList list) => m_List;

    /// <summary>The row of that id (the last one in the file wins), or null.</summary>
    public static Sys_Scene? GetEntity(this Sys_SceneList list, int id) => m_Dic.TryGetValue(id, out var row) ? row : null;

    /// <summary>Requests the table file; it is indexed on a worker task once it arrives.</summary>
    public static void LoadData(this Sys_SceneList list)
    {
        GameEntry.DataTable.TotalTableCount++;
        s_OnBuffer ??= DataTableLoading.OnBuffer(TableName, Sys_SceneList.VerifySys_SceneList, Sys_SceneList.GetRootAsSys_SceneList, root => root.Init(root));
        GameEntry.DataTable.GetDataTableBuffer(TableName, s_OnBuffer);
    }

    /// <summary>Starts indexing <paramref name="root"/> on a worker task and returns at once.</summary>
    public static void Init(this Sys_SceneList list, Sys_SceneList root) =>
        DataTableLoading.StartIndexing(TableName, RegisteredNumber, () => Index(root));

    /// <summary>Builds the index of <paramref name="root"/> on the calling thread.</summary>
    internal static void Index(Sys_SceneList root)
    {
        var (rows, dic) = DataTableLoading.Index(root.SysScenesLength, root.SysScenes, row => row.Id);
        m_Dic = dic;
        m_List = rows;
    }
}
