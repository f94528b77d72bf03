using System.Globalization;
using System.Diagnostics;

namespace Platform.Diagnostics;

/// <summary>
/// The engine's console log. Every message is handed to the <see cref="MessageLogged"/> subscribers (the log
/// files, the in-game log viewer) on the thread that logged it. The terminal shows warnings and errors on
/// standard error, and plain messages on standard output only when <see cref="EchoAll"/> is set: a player
/// starting the game from a terminal should not see one line per collected cube. Errors, asserts and
/// exceptions carry a stack trace; plain logs and warnings carry one only when <see cref="TraceAll"/> is set,
/// because taking a trace costs more than the message.
/// </summary>
public static class ConsoleLog
{
    private static readonly object s_PrintLock = new();

    /// <summary>Raised for every message, on the logging thread.</summary>
    public static event LogCallback? MessageLogged;

    /// <summary>Whether messages are printed to the terminal at all (tests may turn it off).</summary>
    public static bool Echo { get; set; } = true;

    /// <summary>Whether plain messages are printed too, not only warnings and errors (a verbose or developer run).</summary>
    public static bool EchoAll { get; set; }

    public static bool TraceAll { get; set; }

    public static void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "Null", null);
    public static void LogFormat(string format, params object?[] args) => Log(string.Format(CultureInfo.InvariantCulture, format, args));
    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null", null);
    public static void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "Null", null);
    public static void LogErrorFormat(string format, params object?[] args) => LogError(string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.ToString());
    }

    public static void Assert(bool condition, object? message = null)
    {
        if (!condition)
            Write(LogType.Assert, message?.ToString() ?? "Assertion failed", null);
    }

    private static void Write(LogType type, string message, string? stackTrace)
    {
        stackTrace ??= type is LogType.Error or LogType.Assert || TraceAll ? CallerTrace() : string.Empty;
        if (Echo && (EchoAll || type != LogType.Log))
        {
            lock (s_PrintLock)
            {
                var writer = type == LogType.Log ? Console.Out : Console.Error;
                writer.WriteLine(type == LogType.Log ? message : $"{type}: {message}");
                if (type == LogType.Exception)
                    writer.WriteLine(stackTrace);
            }
        }
        MessageLogged?.Invoke(message, stackTrace, type);
    }

    // The trace from the caller of the log on: the log's own frames are skipped by type, not counted, because
    // the JIT may inline the one-line entry points and a fixed count would then skip the caller too.
    private static string CallerTrace()
    {
        var frames = new StackTrace(1, fNeedFileInfo: true).GetFrames();
        int first = 0;
        while (first < frames.Length && frames[first].GetMethod()?.DeclaringType == typeof(ConsoleLog)) first++;
        return new StackTrace(frames[first..]).ToString();
    }
}
