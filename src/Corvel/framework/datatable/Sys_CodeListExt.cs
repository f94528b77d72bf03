using Corvel.Core;

namespace Corvel.DataTable;

/// <summary>Process-wide index of the Sys_Code table and its lookups, reached through <see cref="DataTableManager.Sys_CodeList"/>.</summary>
public static class Sys_CodeListExt
{
    private const string TableName = "Sys_Code";
    private const ushort RegisteredNumber = 3;
    private static List<Sys_Code> m_List = new();
    private static Dictionary<int, Sys_Code> m_Dic = new();
    private static Action<byte[]>? s_OnBuffer;

    /// <summary>Every row in file order.</summary>
    public static IReadOnlyList<Sys_Code> GetList(this Sys_CodeList list) => m_List;

    /// <summary>The row of that id (the last one in the file wins), or null.</summary>
    public static Sys_Code? GetEntity(this Sys_CodeList list, int id) => m_Dic.TryGetValue(id, out var row) ? row : null;

    /// <summary>Requests the table file; it is indexed on a worker task once it arrives.</summary>
    public static void LoadData(this Sys_CodeList list)
    {
        GameEntry.DataTable.TotalTableCount++;
        s_OnBuffer ??= DataTableLoading.OnBuffer(TableName, Sys_CodeList.VerifySys_CodeList, Sys_CodeList.GetRootAsSys_CodeList, root => root.Init(root));
        GameEntry.DataTable.GetDataTableBuffer(TableName, s_OnBuffer);
    }

    /// <summary>Starts indexing <paramref name="root"/> on a worker task and returns at once.</summary>
    public static void Init(this Sys_CodeList list, Sys_CodeList root) =>
        DataTableLoading.StartIndexing(TableName, RegisteredNumber, () => Index(root));

    /// <summary>Builds the index of <paramref name="root"/> on the calling thread.</summary>
    internal static void Index(Sys_CodeList root)
    {
        var (rows, dic) = DataTableLoading.Index(root.SysCodesLength, root.SysCodes, row => row.Id);
        m_Dic = dic;
        m_List = rows;
    }
}
