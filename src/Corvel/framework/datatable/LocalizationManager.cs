using System.Globalization;
using Corvel.Core;

namespace Corvel.DataTable;

/// <summary>
/// Texts of the current UI language by key. The language is fixed once, from the device's system language,
/// when the manager initialises; the texts come from the localization table of that language.
/// </summary>
public sealed class LocalizationManager : ManagerBase
{
    public override void Init() => GameEntry.CurrLanguage = CorvelLanguages.FromSystemLanguage(Application.SystemLanguage);

    /// <summary>The text of <paramref name="key"/>, or the empty text when the table has no such key (or is not loaded yet).</summary>
    public string GetString(string key) => Lookup(key) ?? "";

    /// <summary>The text of <paramref name="key"/> with its "{0}", "{1}", ... filled from <paramref name="args"/>, or null for an unknown key.</summary>
    /// <exception cref="FormatException">The text's placeholders do not match <paramref name="args"/>.</exception>
    public string? GetString(string key, object[] args)
    {
        var format = Lookup(key);
        return format is null ? null : string.Format(CultureInfo.InvariantCulture, format, args);
    }

    public override void Dispose() { }

    private static string? Lookup(string key) =>
        GameEntry.DataTable is { } tables ? tables.Sys_LocalizationList.GetValue(key) : null;
}
