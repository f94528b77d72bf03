using Corvel.Core;

namespace Corvel.DataTable;

/// <summary>Process-wide index of the localized strings of the current language: key → text, no row list.</summary>
public static class Sys_LocalizationListExt
{
    private const string TableName = "Sys_Localization";
    private const ushort RegisteredNumber = 2;
    private static Dictionary<string, string?> m_Dic = new(StringComparer.Ordinal);
    private static Action<byte[]>? s_OnBuffer;

    /// <summary>The text of the key (exact, case-sensitive), or null.</summary>
    public static string? GetValue(this Sys_LocalizationList list, string key) => m_Dic.TryGetValue(key, out var value) ? value : null;

    public static int Count(this Sys_LocalizationList list) => m_Dic.Count;

    /// <summary>Requests the localization file of the manager's language; it counts as the table "Sys_Localization".</summary>
    public static void LoadData(this Sys_LocalizationList list)
    {
        GameEntry.DataTable.TotalTableCount++;
        s_OnBuffer ??= DataTableLoading.OnBuffer(TableName, Sys_LocalizationList.VerifySys_LocalizationList, Sys_LocalizationList.GetRootAsSys_LocalizationList, root => root.Init(root));
        GameEntry.DataTable.GetDataTableBuffer("Localization/" + GameEntry.DataTable.Language, s_OnBuffer);
    }

    public static void Init(this Sys_LocalizationList list, Sys_LocalizationList root) =>
        DataTableLoading.StartIndexing(TableName, RegisteredNumber, () => Index(root));

    /// <summary>Builds the index of <paramref name="root"/> on the calling thread.</summary>
    internal static void Index(Sys_LocalizationList root)
    {
        var dic = new Dictionary<string, string?>(root.SysLocalizationsLength, StringComparer.Ordinal);
        for (var i = 0; i < root.SysLocalizationsLength; i++)
        {
            // A row without a key is indexed under the empty key.
            if (root.SysLocalizations(i) is { } row) dic[row.Key ?? ""] = row.Value;
        }
        m_Dic = dic;
    }
}
