/*
 * Logs through several ConsoleLog entry points and checks that the stack trace handed to listeners
 * starts in the calling method, with no frames of the logger itself. Echo and the event are
 * static, so the test restores both in a finally.
 */
using System.Runtime.CompilerServices;

namespace Platform.Tests.Diagnostics;

public sealed class ConsoleLogTests
{
    [Theory]
    [InlineData("error")]
    [InlineData("error format")]
    [InlineData("assert")]
    public void An_error_trace_begins_at_the_code_that_logged_it(string entry)
    {
        string? trace = null;
        void Capture(string message, string stackTrace, LogType type) => trace ??= stackTrace;
        bool echo = ConsoleLog.Echo;
        ConsoleLog.Echo = false;
        ConsoleLog.MessageLogged += Capture;
        try
        {
            LogFrom(entry);
        }
        finally
        {
            ConsoleLog.MessageLogged -= Capture;
            ConsoleLog.Echo = echo;
        }

        var firstLine = trace!.Split('\n')[0];
        Assert.Contains(nameof(LogFrom), firstLine);
        Assert.DoesNotContain("Platform.Diagnostics.ConsoleLog.", trace);
    }

    /// <summary>
    /// Inlining would remove this method's own stack frame, and the test looks for its name on the
    /// first line of the trace.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LogFrom(string entry)
    {
        switch (entry)
        {
            case "error": ConsoleLog.LogError("broken"); break;
            case "error format": ConsoleLog.LogErrorFormat("broken {0}", 1); break;
            default: ConsoleLog.Assert(false, "broken"); break;
        }
    }
}
