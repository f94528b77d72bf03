using Corvel.Core;

namespace Corvel.DataTable;

/// <summary>Process-wide index of the Sys_Audio table and its lookups, reached through <see cref="DataTableManager.Sys_AudioList"/>.</summary>
public static class Sys_AudioListExt
{
    private const string TableName = "Sys_Audio";
    private const ushort RegisteredNumber = 5;
    private static List<Sys_Audio> m_List = new();
    private static Dictionary<int, Sys_Audio> m_Dic = new();
    private static Action<byte[]>? s_OnBuffer;

    /// <summary>Every row in file order.</summary>
    public static IReadOnlyList<Sys_Audio> GetList(this Sys_AudioList list) => m_List;

    /// <summary>The row of that id (the last one in the file wins), or null.</summary>
    public static Sys_Audio? GetEntity(this Sys_AudioList list, int id) => m_Dic.TryGetValue(id, out var row) ? row : null;

    /// <summary>Requests the table file; it is indexed on a worker task once it arrives.</summary>
    public static void LoadData(this Sys_AudioList list)
    {
        GameEntry.DataTable.TotalTableCount++;
        s_OnBuffer ??= DataTableLoading.OnBuffer(TableName, Sys_AudioList.VerifySys_AudioList, Sys_AudioList.GetRootAsSys_AudioList, root => root.Init(root));
        GameEntry.DataTable.GetDataTableBuffer(TableName, s_OnBuffer);
    }

    /// <summary>Starts indexing <paramref name="root"/> on a worker task and returns at once.</summary>
    public static void Init(this Sys_AudioList list, Sys_AudioList root) =>
        DataTableLoading.StartIndexing(TableName, RegisteredNumber, () => Index(root));

    /// <summary>Builds the index of <paramref name="root"/> on the calling thread.</summary>
    internal static void Index(Sys_AudioList root)
    {
        var (rows, dic) = DataTableLoading.Index(root.SysAudiosLength, root.SysAudios, row => row.Id);
        m_Dic = dic;
        m_List = rows;
    }
}
