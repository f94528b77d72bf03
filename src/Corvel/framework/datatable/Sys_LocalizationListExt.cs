namespace Corvel.DataTable;

// The lookups of the localized strings beyond the generated ones: texts by key.
public static partial class Sys_LocalizationListExt
{
    /// <summary>The text of the key (exact, case-sensitive), or null.</summary>
    public static string? GetValue(this Sys_LocalizationList list, string key) => Table.Get(key)?.Value;

    /// <summary>How many keys the table holds.</summary>
    public static int Count(this Sys_LocalizationList list) => Table.Count;
}
