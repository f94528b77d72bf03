using Corvel.Core;

namespace Corvel.DataTable;

/// <summary>Process-wide index of the Chapter table and its lookups, reached through <see cref="DataTableManager.ChapterList"/>.</summary>
public static class ChapterListExt
{
    private const string TableName = "Chapter";
    private const ushort RegisteredNumber = 8;
    private static List<Chapter> m_List = new();
    private static Dictionary<int, Chapter> m_Dic = new();
    private static Action<byte[]>? s_OnBuffer;

    /// <summary>Every row in file order.</summary>
    public static IReadOnlyList<Chapter> GetList(this ChapterList list) => m_List;

    /// <summary>The row of that id (the last one in the file wins), or null.</summary>
    public static Chapter? GetEntity(this ChapterList list, int id) => m_Dic.TryGetValue(id, out var row) ? row : null;

    /// <summary>The row of that id, or an empty row whose fields all read their defaults.</summary>
    public static Chapter GetEntityValue(this ChapterList list, int id) => list.GetEntity(id) ?? EmptyRow.Create<Chapter>((c, p, b) => c.Assign(p, b));

    /// <summary>Requests the table file; it is indexed on a worker task once it arrives.</summary>
    public static void LoadData(this ChapterList list)
    {
        GameEntry.DataTable.TotalTableCount++;
        s_OnBuffer ??= DataTableLoading.OnBuffer(TableName, ChapterList.VerifyChapterList, ChapterList.GetRootAsChapterList, root => root.Init(root));
        GameEntry.DataTable.GetDataTableBuffer(TableName, s_OnBuffer);
    }

    /// <summary>Starts indexing <paramref name="root"/> on a worker task and returns at once.</summary>
    public static void Init(this ChapterList list, ChapterList root) =>
        DataTableLoading.StartIndexing(TableName, RegisteredNumber, () => Index(root));

    /// <summary>Builds the index of <paramref name="root"/> on the calling thread.</summary>
    internal static void Index(ChapterList root)
    {
        var (rows, dic) = DataTableLoading.Index(root.ChaptersLength, root.Chapters, row => row.Id);
        m_Dic = dic;
        m_List = rows;
    }
}
