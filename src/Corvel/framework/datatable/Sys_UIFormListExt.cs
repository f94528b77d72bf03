using Corvel.Core;

namespace Corvel.DataTable;

/// <summary>Process-wide index of the Sys_UIForm table and its lookups, reached through <see cref="DataTableManager.Sys_UIFormList"/>.</summary>
public static class Sys_UIFormListExt
{
    private const string TableName = "Sys_UIForm";
    private const ushort RegisteredNumber = 12;
    private static List<Sys_UIForm> m_List = new();
    private static Dictionary<int, Sys_UIForm> m_Dic = new();
    private static Action<byte[]>? s_OnBuffer;

    /// <summary>Every row in file order.</summary>
    public static IReadOnlyList<Sys_UIForm> GetList(this Sys_UIFormList list) => m_List;

    /// <summary>The row of that id (the last one in the file wins), or null.</summary>
    public static Sys_UIForm? GetEntity(this Sys_UIFormList list, int id) => m_Dic.TryGetValue(id, out var row) ? row : null;

    /// <summary>Requests the table file; it is indexed on a worker task once it arrives.</summary>
    public static void LoadData(this Sys_UIFormList list)
    {
        GameEntry.DataTable.TotalTableCount++;
        s_OnBuffer ??= DataTableLoading.OnBuffer(TableName, Sys_UIFormList.VerifySys_UIFormList, Sys_UIFormList.GetRootAsSys_UIFormList, root => root.Init(root));
        GameEntry.DataTable.GetDataTableBuffer(TableName, s_OnBuffer);
    }

    /// <summary>Starts indexing <paramref name="root"/> on a worker task and returns at once.</summary>
    public static void Init(this Sys_UIFormList list, Sys_UIFormList root) =>
        DataTableLoading.StartIndexing(TableName, RegisteredNumber, () => Index(root));

    /// <summary>Builds the index of <paramref name="root"/> on the calling thread.</summary>
    internal static void Index(Sys_UIFormList root)
    {
        var (rows, dic) = DataTableLoading.Index(root.SysUIFormsLength, root.SysUIForms, row => row.Id);
        m_Dic = dic;
        m_List = rows;
    }
}
