using System.Text.RegularExpressions;

namespace Corvel.Lua;

/// <summary>Splits an interpreter error ("Main.bytes:12: attempt to ...") into its source, line and text.</summary>
public static partial class LuaErrorText
{
    [GeneratedRegex(@"^(?:\[string ""(?<src>[^""]*)""\]|(?<src>[^:\s]+)):(?<line>\d+): (?<text>.*)$", RegexOptions.Singleline)]
    private static partial Regex Located();

    /// <summary>Source and line of the error, or (null, 0) when the message carries no position.</summary>
    public static (string? Source, int Line, string Text) Parse(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var m = Located().Match(message);
        if (!m.Success) return (null, 0, message);
        return (m.Groups["src"].Value, int.Parse(m.Groups["line"].Value, System.Globalization.CultureInfo.InvariantCulture), m.Groups["text"].Value);
    }

    /// <summary>The log line of a failed script: its name, the line of the fault, and the interpreter's text.</summary>
    public static string Format(string scriptName, string message)
    {
        var (source, line, text) = Parse(message);
        if (source is null) return $"Lua script {scriptName} failed: {message}";
        var where = source == scriptName || source == "LuaBehaviour" || source == "chunk" ? "" : $" ({source})";
        return $"Lua script {scriptName}, line {line}{where}: {text}";
    }
}
