using Corvel.Core;

namespace Corvel.DataTable;

/// <summary>
/// Reads one text straight from a language's localization file. Only the start screen needs this: it shows
/// before the data tables are loaded, and its title is a text of the table like every other.
/// </summary>
public static class LocalizationFile
{
    /// <summary>The built-in resource path of a language's localization table file.</summary>
    public static string ResourcePath(CorvelLanguage language) => "DataTable/Localization/" + language;

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>, or null when the file or the key is missing or the file is damaged.</summary>
    public static string? ReadValue(CorvelLanguage language, string key)
    {
        if (BuiltInResources.Load<TextAsset>(ResourcePath(language)) is not { } asset) return null;
        byte[] bytes;
        try
        {
            bytes = ZlibHelper.DeCompressBytes(asset.Bytes, DataTableManager.DefaultMaxTableBytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
        // Verified and read as the loaded table is, the later row winning.
        return Sys_LocalizationListExt.Table.Find(bytes, key)?.Value;
    }
}
