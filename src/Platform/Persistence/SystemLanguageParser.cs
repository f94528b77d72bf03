/*
 * Turns user text or a culture into the language enum. Parse tries the text as an enum name first,
 * then as a culture name passed to FromCulture, and throws only when both fail. FromCulture
 * reports an unlisted language as Unknown, which Parse treats as a failed match.
 */
using System.Globalization;

namespace Platform.Persistence;

/// <summary>Turns a language name ("English", "ChineseTraditional") or a culture name ("zh-TW", "en") into a <see cref="SystemLanguage"/>.</summary>
public static class SystemLanguageParser
{
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        string name = culture.Name;
        // Chinese is split by the full name, because the two-letter code is "zh" for both scripts.
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("MO", StringComparison.OrdinalIgnoreCase))
                return SystemLanguage.ChineseTraditional;
            // Bare "zh" names no script and stays Chinese; "zh-CN" or "zh-Hans" gives
            // ChineseSimplified.
            return name.Length == 2 ? SystemLanguage.Chinese : SystemLanguage.ChineseSimplified;
        }
        return culture.TwoLetterISOLanguageName switch
        {
            "en" => SystemLanguage.English,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "it" => SystemLanguage.Italian,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>Parses a name given on the command line; throws with the accepted names when it is neither.</summary>
    public static SystemLanguage Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Enum.TryParse also accepts numbers, so "3" would pass as ChineseSimplified without the
        // int check.
        if (Enum.TryParse<SystemLanguage>(text, ignoreCase: true, out var language) && !int.TryParse(text, out _))
            return language;
        try
        {
            // "zh_TW" is looked up as "zh-TW"; predefinedOnly makes made-up names throw instead of
            // yielding an empty culture.
            var culture = CultureInfo.GetCultureInfo(text.Replace('_', '-'), predefinedOnly: true);
            var fromCulture = FromCulture(culture);
            if (fromCulture != SystemLanguage.Unknown) return fromCulture;
        }
        catch (CultureNotFoundException)
        {
        }
        // Reached by unknown cultures and by real ones with no enum member, such as "nl". Skip(1)
        // drops Unknown, whose value 0 sorts first.
        throw new FormatException(
            $"Unknown language '{text}': use a name such as {string.Join(", ", Enum.GetNames<SystemLanguage>().Skip(1))}, or a culture such as en or zh-CN.");
    }
}
