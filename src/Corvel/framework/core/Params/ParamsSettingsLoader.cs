/*
 * Turns the settings JSON into a checked ParamsSettings. LoadDefault passes the shipped path to
 * Load, which reads the text and hands it to Parse; Parse deserializes it and returns the object
 * only after Validate has accepted it. Read failures, JSON faults and rejected values surface as
 * ParamsSettingsException with the source named, so the caller has one type to catch.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Corvel.Core;

/// <summary>Reads <see cref="ParamsSettings"/> from its JSON file; any fault stops the start with a clear message.</summary>
public static class ParamsSettingsLoader
{
    /// <summary>
    /// Shared by every Parse call and read-only after the first one. The resolver holds metadata
    /// only for ParamsSettings and the types it reaches, so another root type must first be
    /// registered in ParamsJsonContext.
    /// </summary>
    private static readonly JsonSerializerOptions s_Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectNullableAnnotations = true,
        // A misspelt key would otherwise be ignored and its reader would get a silent default.
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        TypeInfoResolver = ParamsJsonContext.Default,
    };

    /// <summary>The settings file shipped with the game.</summary>
    public static string DefaultPath => Path.Combine(ApplicationInfo.ContentPath, "Settings", ParamsSettings.FileName);

    public static ParamsSettings LoadDefault() => Load(DefaultPath);

    public static ParamsSettings Load(string path)
    {
        string text;
        try
        {
            // A missing file or folder raises a subclass of IOException, so it takes the same path
            // as a locked file.
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ParamsSettingsException($"Settings file {path}: cannot be read: {e.Message}", e);
        }
        return Parse(text, path);
    }

    /// <summary>
    /// The source name only labels error messages; nothing is opened here, so text from anywhere
    /// can be parsed.
    /// </summary>
    public static ParamsSettings Parse(string json, string sourceName)
    {
        ParamsSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize<ParamsSettings>(json, s_Options);
        }
        catch (JsonException e)
        {
            string line = e.LineNumber is long n ? $"line {n + 1}" : "line unknown";
            // The path "$" is the document root and locates nothing, so it is left out; "$.Http"
            // becomes " (at $.Http)".
            string where = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? string.Empty : $" (at {e.Path})";
            throw new ParamsSettingsException($"Settings file {sourceName}, {line}{where}: {Describe(e)}", e);
        }
        // The JSON literal null is valid and deserializes without an exception, so it needs its
        // own test.
        if (settings is null)
            throw new ParamsSettingsException($"Settings file {sourceName}, line 1: the file holds null instead of an object");
        Validate(settings, sourceName);
        return settings;
    }

    private static string Describe(JsonException e)
    {
        // The serializer appends its own position text; keep the first sentence, which says what is wrong.
        string message = e.Message;
        // "Bad value. Path: $.IsTest | LineNumber: 3" is cut to "Bad value."; the second marker
        // serves messages that carry no path.
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        message = cut > 0 ? message[..cut] : message;
        // The reader quotes the bad token up to the end of the text; a short excerpt on one line is enough.
        message = Regex.Replace(message, @"'([^']{0,30})[^']*'", m =>
            "'" + m.Groups[1].Value.ReplaceLineEndings(" ") + (m.Length - 2 > 30 ? "…'" : "'"));
        return message;
    }

    private static void Validate(ParamsSettings settings, string sourceName)
    {
        // Null fields are refused by the reader (with their line); null array entries are not.
        if (Array.IndexOf(settings.GeneralParams, null) >= 0)
            throw new ParamsSettingsException($"Settings file {sourceName}: GeneralParams holds a null entry");
        // GetGradeParamData reads the key of each entry until one matches, so a null entry would
        // otherwise fail at some later lookup.
        if (Array.IndexOf(settings.GradeParams, null) >= 0)
            throw new ParamsSettingsException($"Settings file {sourceName}: GradeParams holds a null entry");
        if (Array.IndexOf(settings.AdTestDeviceIds, null) >= 0)
            throw new ParamsSettingsException($"Settings file {sourceName}: AdTestDeviceIds holds a null entry");
        ValidateAds(settings, sourceName);
    }

    private static void ValidateAds(ParamsSettings settings, string sourceName)
    {
        foreach (var (name, ids) in new[]
                 {
                     (nameof(ParamsSettings.AudienceTestDeviceIds), settings.AudienceTestDeviceIds),
                     (nameof(ParamsSettings.MobileAdsTestDeviceIds), settings.MobileAdsTestDeviceIds),
                     (nameof(ParamsSettings.MobileAdsRequestTestDeviceIds), settings.MobileAdsRequestTestDeviceIds),
                 })
        {
            if (Array.IndexOf(ids, null) >= 0)
                throw new ParamsSettingsException($"Settings file {sourceName}: {name} holds a null entry");
        }
        try
        {
            // These checks signal a bad value with ArgumentException, and the first one that
            // throws ends the validation.
            settings.AudienceNetwork.Validate(nameof(ParamsSettings.AudienceNetwork));
            settings.MobileAdsNetwork.Validate(nameof(ParamsSettings.MobileAdsNetwork));
            settings.Analytics.Validate();
            settings.Socket.Validate(nameof(ParamsSettings.Socket));
            settings.Http.Validate(nameof(ParamsSettings.Http));
        }
        catch (ArgumentException e)
        {
            // ArgumentException appends " (Parameter 'name')" to its message; splitting there
            // keeps only the text before it.
            throw new ParamsSettingsException($"Settings file {sourceName}: {e.Message.Split(" (Parameter")[0]}", e);
        }
        // A file that omits LogFilesKept keeps the initial 10 and passes; an explicit 0 stops the
        // load.
        if (settings.LogFilesKept < 1)
            throw new ParamsSettingsException($"Settings file {sourceName}: LogFilesKept must be 1 or more, not {settings.LogFilesKept}");
    }
}
