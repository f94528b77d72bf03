namespace Platform.Persistence;

/// <summary>The user's language as the operating system reports it.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Japanese,
    Korean,
    French,
    German,
    Spanish,
    Italian,
    Portuguese,
    Russian,
}
