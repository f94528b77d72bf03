namespace Corvel.DataTable;

/// <summary>The UI language that follows from the device's system language.</summary>
public static class CorvelLanguages
{
    public static CorvelLanguage FromSystemLanguage(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => CorvelLanguage.Chinese,
        SystemLanguage.ChineseTraditional => CorvelLanguage.ChineseTraditional,
        _ => CorvelLanguage.English,
    };
}
