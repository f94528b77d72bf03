using Corvel.Core;
using Google.FlatBuffers;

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
            if (!Sys_LocalizationList.VerifySys_LocalizationList(bytes)) return null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException)
        {
            return null;
        }
        var root = Sys_LocalizationList.GetRootAsSys_LocalizationList(new ByteBuffer(bytes));
        string? value = null;
        // The later row wins, as in the loaded table.
        for (var i = 0; i < root.SysLocalizationsLength; i++)
        {
            if (root.SysLocalizations(i) is { } row && (row.Key ?? "") == key) value = row.Value;
        }
        return value;
    }
}
