using Corvel.Core;

namespace Corvel.DataTable;

/// <summary>Process-wide index of the Sys_Prefab table and its lookups, reached through <see cref="DataTableManager.Sys_PrefabList"/>.</summary>
public static class Sys_PrefabListExt
{
    private const string TableName = "Sys_Prefab";
    private const ushort RegisteredNumber = 10;
    private static List<Sys_Prefab> m_List = new();
    private static Dictionary<int, Sys_Prefab> m_Dic = new();
    private static Action<byte[]>? s_OnBuffer;

    /// <summary>Every row in file order.</summary>
    public static IReadOnlyList<Sys_Prefab> GetList(this Sys_PrefabList list) => m_List;

    /// <summary>The row of that id (the last one in the file wins), or null.</summary>
    public static Sys_Prefab? GetEntity(this Sys_PrefabList list, int id) => m_Dic.TryGetValue(id, out var row) ? row : null;

    /// <summary>Requests the table file; it is indexed on a worker task once it arrives.</summary>
    public static void LoadData(this Sys_PrefabList list)
    {
        GameEntry.DataTable.TotalTableCount++;
        s_OnBuffer ??= DataTableLoading.OnBuffer(TableName, Sys_PrefabList.VerifySys_PrefabList, Sys_PrefabList.GetRootAsSys_PrefabList, root => root.Init(root));
        GameEntry.DataTable.GetDataTableBuffer(TableName, s_OnBuffer);
    }

    /// <summary>Starts indexing <paramref name="root"/> on a worker task and returns at once.</summary>
    public static void Init(this Sys_PrefabList list, Sys_PrefabList root) =>
        DataTableLoading.StartIndexing(TableName, RegisteredNumber, () => Index(root));

    /// <summary>Builds the index of <paramref name="root"/> on the calling thread.</summary>
    internal static void Index(Sys_PrefabList root)
    {
        var (rows, dic) = DataTableLoading.Index(root.SysPrefabsLength, root.SysPrefabs, row => row.Id);
        m_Dic = dic;
        m_List = rows;
    }
}
