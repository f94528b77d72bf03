namespace Corvel.DataTable;

// The lookup of the Chapter table beyond the generated ones.
public static partial class ChapterListExt
{
    /// <summary>The row of that id, or an empty row whose fields all read their defaults.</summary>
    public static Chapter GetEntityValue(this ChapterList list, int id) => list.GetEntity(id) ?? EmptyRow.Create<Chapter>((c, p, b) => c.Assign(p, b));
}
