using Corvel.Core;
using Corvel.Ads;

namespace Corvel.Screens;

/// <summary>Localized texts and ad event payloads as the game screens read them.</summary>
public static class ScreenTexts
{
    /// <summary>
    /// Sets the text of <paramref name="key"/> in the current language. Before the table is loaded (or for a
    /// key it lacks) the text keeps what the builder gave it, so a screen never goes blank.
    /// </summary>
    public static void Apply(Text? text, string key, params object[] args)
    {
        if (text is null || !text.IsAlive) return;
        string? value = Lookup(key, args);
        if (!string.IsNullOrEmpty(value)) text.Content = value;
    }

    /// <summary>The text of <paramref name="key"/>, or null when there is none yet.</summary>
    public static string? Lookup(string key, params object[] args)
    {
        if (!GameEntry.IsRunning || GameEntry.Localization is not { } localization) return null;
        return args.Length == 0 ? localization.GetString(key) : localization.GetString(key, args);
    }

    /// <summary>True when an ad event's payload names a rewarded video; a missing or other payload is not one.</summary>
    public static bool IsRewarded(object? payload) =>
        payload?.ToString() is { } name && Enum.TryParse<ADType>(name, out var type) && Enum.IsDefined(type) && type == ADType.Rewarded;
}
