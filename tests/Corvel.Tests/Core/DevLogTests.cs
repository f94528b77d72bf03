/*
 * Checks when developer messages reach the console log and what text they carry. Capture listens
 * to ConsoleLog.MessageLogged while an action runs and returns what was logged. DevLog.Enabled is
 * shared static state, so the tests that change it save the old value and put it back in a finally
 * block.
 */
using Corvel.Core;

namespace Corvel.Tests.Core;

public sealed class DevLogTests
{
    private static List<(string Message, LogType Type)> Capture(Action action)
    {
        var seen = new List<(string, LogType)>();
        void Handler(string m, string s, LogType t) => seen.Add((m, t));
        ConsoleLog.MessageLogged += Handler;
        // Unsubscribing in finally matters because the event is static: a handler left behind
        // would keep collecting messages from later tests.
        try { action(); }
        finally { ConsoleLog.MessageLogged -= Handler; }
        return seen;
    }

    [Fact]
    public void Silent_unless_switched_on()
    {
        bool was = DevLog.Enabled;
        try
        {
            DevLog.Enabled = false;
            var seen = Capture(() =>
            {
                GameEntry.Log(LogCategory.Procedure, "hidden {0}", 1);
                // The switch silences errors as well as ordinary messages.
                GameEntry.LogError("hidden error {0}", 2);
            });
            Assert.Empty(seen);

            DevLog.Enabled = true;
            seen = Capture(() =>
            {
                GameEntry.Log(LogCategory.Procedure, "shown {0}", 1);
                GameEntry.LogError("broken {0}", "key");
            });
            // Log puts the category in brackets before the text, while LogError prints the text
            // alone.
            Assert.Equal(("[Procedure] shown 1", LogType.Log), seen[0]);
            Assert.Equal(("broken key", LogType.Error), seen[1]);
        }
        finally
        {
            DevLog.Enabled = was;
        }
    }

    [Fact]
    public void Interpolated_messages_are_built_only_while_the_log_prints()
    {
        bool was = DevLog.Enabled;
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        int evaluated = 0;
        // Counts its own calls, which shows whether the values inside the interpolated string were
        // evaluated at all. With the log off the count must stay 0, so a costly value in a message
        // costs nothing.
        float Value() { evaluated++; return 1.5f; }
        try
        {
            // A comma culture must not leak into diagnostics.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            DevLog.Enabled = false;
            var seen = Capture(() => GameEntry.Log(LogCategory.Normal, $"v {Value()} at {new System.Numerics.Vector3(0.5f, 0f, 2f)}"));
            Assert.Empty(seen);
            Assert.Equal(0, evaluated);

            DevLog.Enabled = true;
            seen = Capture(() => GameEntry.Log(LogCategory.Normal, $"v {Value()} at {new System.Numerics.Vector3(0.5f, 0f, 2f)}"));
            // Under the German culture set above, 1.5 would normally print as "1,5"; the expected
            // text keeps the point.
            Assert.Equal(("[Normal] v 1.5 at <0.5, 0, 2>", LogType.Log), Assert.Single(seen));
            Assert.Equal(1, evaluated);
        }
        finally
        {
            DevLog.Enabled = was;
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Without arguments the text is returned as it is, so stray braces do no harm. When a
    /// placeholder has no matching argument, the raw message comes back with the arguments added in
    /// brackets, as in "missing {1} [1]".
    /// </summary>
    [Theory]
    [InlineData("plain {not a format}", new object[0], "plain {not a format}")]
    [InlineData("value {0} and {1}", new object[] { 1, "b" }, "value 1 and b")]
    [InlineData("missing {1}", new object[] { 1 }, "missing {1} [1]")]
    public void Format_never_throws(string message, object[] args, string expected) =>
        Assert.Equal(expected, DevLog.Format(message, args));

    [Fact]
    public void Settings_switch_turns_it_on()
    {
        bool was = DevLog.Enabled;
        try
        {
            DevLog.Configure(new ParamsSettings { DevLog = true });
            Assert.True(DevLog.Enabled);
            DevLog.Configure(new ParamsSettings { DevLog = false });
            // A false setting does not force the log off; the environment can still switch it on,
            // so the expected value is read from there.
            Assert.Equal(DevLog.IsSetInEnvironment(), DevLog.Enabled);
        }
        finally
        {
            DevLog.Enabled = was;
        }
    }
}
