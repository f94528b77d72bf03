using System.Globalization;

namespace Corvel.Core;

/// <summary>
/// The framework's diagnostic output behind <see cref="GameEntry.Log"/> and <see cref="GameEntry.LogError"/>:
/// silent unless the settings switch it on or the environment has CORVEL_DEV=1.
/// </summary>
internal static class DevLog
{
    public const string EnvironmentVariable = "CORVEL_DEV";

    private static volatile bool s_Enabled = IsSetInEnvironment();

    public static bool Enabled
    {
        get => s_Enabled;
        set => s_Enabled = value;
    }

    public static bool IsSetInEnvironment() => Environment.GetEnvironmentVariable(EnvironmentVariable) == "1";

    /// <summary>On when the settings ask for it or the environment does.</summary>
    public static void Configure(ParamsSettings? settings) => s_Enabled = (settings?.DevLog ?? false) || IsSetInEnvironment();

    public static void Write(LogCategory category, string message, object?[]? args) =>
        ConsoleLog.Log($"[{category}] {Format(message, args)}");

    public static void Write(LogCategory category, string message) => ConsoleLog.Log($"[{category}] {message}");

    public static void WriteError(string message, object?[]? args) =>
        ConsoleLog.LogError(Format(message, args));

    internal static string Format(string message, object?[]? args)
    {
        if (args is null || args.Length == 0)
            return message;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, message, args);
        }
        catch (FormatException)
        {
            // A malformed diagnostic format must not break the caller; show what was given.
            return message + " [" + string.Join(", ", args) + "]";
        }
    }
}
