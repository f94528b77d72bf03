using Corvel.Core;

namespace Corvel.DataTable;

/// <summary>Process-wide index of the Sys_Effect table and its lookups, reached through <see cref="DataTableManager.Sys_EffectList"/>.</summary>
public static class Sys_EffectListExt
{
    private const string TableName = "Sys_Effect";
    private const ushort RegisteredNumber = 6;
    private static List<Sys_Effect> m_List = new();
    private static Dictionary<int, Sys_Effect> m_Dic = new();
    private static Action<byte[]>? s_OnBuffer;

    /// <summary>Every row in file order.</summary>
    public static IReadOnlyList<Sys_Effect> GetList(this Sys_EffectList list) => m_List;

    /// <summary>The row of that id (the last one in the file wins), or null.</summary>
    public static Sys_Effect? GetEntity(this Sys_EffectList list, int id) => m_Dic.TryGetValue(id, out var row) ? row : null;

    /// <summary>Requests the table file; it is indexed on a worker task once it arrives.</summary>
    public static void LoadData(this Sys_EffectList list)
    {
        GameEntry.DataTable.TotalTableCount++;
        s_OnBuffer ??= DataTableLoading.OnBuffer(TableName, Sys_EffectList.VerifySys_EffectList, Sys_EffectList.GetRootAsSys_EffectList, root => root.Init(root));
        GameEntry.DataTable.GetDataTableBuffer(TableName, s_OnBuffer);
    }

    /// <summary>Starts indexing <paramref name="root"/> on a worker task and returns at once.</summary>
    public static void Init(this Sys_EffectList list, Sys_EffectList root) =>
        DataTableLoading.StartIndexing(TableName, RegisteredNumber, () => Index(root));

    /// <summary>Builds the index of <paramref name="root"/> on the calling thread.</summary>
    internal static void Index(Sys_EffectList root)
    {
        var (rows, dic) = DataTableLoading.Index(root.SysEffectsLength, root.SysEffects, row => row.Id);
        m_Dic = dic;
        m_List = rows;
    }
}
