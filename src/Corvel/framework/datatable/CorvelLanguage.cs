namespace Corvel.DataTable;

/// <summary>The UI languages; the member names are part of the localization file names.</summary>
public enum CorvelLanguage
{
    Chinese = 0,
    ChineseTraditional = 1,
    English = 2,
}
