namespace Corvel.DataTable;

// The scene lookup of the Sys_SceneDetail table beyond the generated ones.
public static partial class Sys_SceneDetailListExt
{
    private static readonly List<Sys_SceneDetail> ret = new();

    /// <summary>
    /// The rows of a scene at a grade, in file order. The same list is returned by every call and refilled
    /// by the next one: a caller that keeps the result must copy it.
    /// </summary>
    public static List<Sys_SceneDetail> GetListBySceneId(this Sys_SceneDetailList list, int sceneId, int sceneGrade)
    {
        ret.Clear();
        var rows = Table.List;
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].SceneId == sceneId && rows[i].SceneGrade == sceneGrade) ret.Add(rows[i]);
        }
        return ret;
    }
}
