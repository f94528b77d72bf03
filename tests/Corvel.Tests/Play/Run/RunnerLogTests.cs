/*
 * Collects the messages raised through ConsoleLog.MessageLogged while a headless run is stepped,
 * and compares them with the prefixes expected on a straight or on a curve. The handler adds to a
 * list that the loop clears before a step, so AssertLines sees the lines of a single frame.
 * DevLog.Enabled is static state shared with other tests: both tests save it first, change it
 * inside the try, and restore it in the finally, where the handler is detached too.
 */
using Corvel.Core;

namespace Corvel.Tests.Play.Run;

/// <summary>The runner's per-frame diagnostics in a development run: which lines, in which order.</summary>
public sealed class RunnerLogTests
{
    /// <summary>
    /// Doubles as the marker of a straight frame: the loop looks for this prefix to decide which
    /// expected list applies.
    /// </summary>
    private const string Straight = ".............直到.............v....";
    private static readonly string[] StraightLines =
    [
        "pointIndex---------------------------------", ".............curve.................", ".............curveRadius.................",
        Straight, ".............sign.................", ".............disDir.magnitude.................",
        ".............position.................", ".............keyPoints.................", ".............pointIndex.................",
    ];
    /// <summary>
    /// The tail of a curve frame. It follows the first three straight lines and the turn line, so a
    /// full curve frame has 3 + 1 + 4 = 8 lines. The spelling and the number of dots must match the
    /// logged text exactly.
    /// </summary>
    private static readonly string[] CurveLines =
    [
        ".............v..before...............", ".............v.................", ".............postion.................",
        "............pointIndex..............",
    ];

    [Fact]
    public void Each_frame_of_a_run_writes_the_lines_of_its_clamp_mode_in_order()
    {
        bool was = DevLog.Enabled;
        var frame = new List<string>();
        void Handler(string message, string stack, LogType type)
        {
            const string prefix = "[Normal] ";
            if (type != LogType.Log || !message.StartsWith(prefix, StringComparison.Ordinal)) return;
            // The runner's lines only: the analytics stand-in's start-up finishes on a worker's timing and logs
            // in whichever frame it lands.
            var line = message[prefix.Length..];
            if (line.StartsWith('.') || line.StartsWith("pointIndex", StringComparison.Ordinal)) frame.Add(line);
        }
        // Level 3 has a straight, a curve and a straight again.
        using var rig = new RunRig(level: 3, extraCubes: 12);
        // The analytics check finishes on a worker and logs its own line: let it land before the lines are counted.
        Assert.True(rig.Host.StepUntilWithWorkers(() => Corvel.Ads.FirebaseManage.Instance.IsGoogleServer), "the analytics check did not finish");
        rig.Tap();
        ConsoleLog.MessageLogged += Handler;
        try
        {
            DevLog.Enabled = true;
            bool sawStraight = false, sawCurve = false;
            // Stops as soon as both kinds of frame were seen. The 3000 steps and the game state
            // bound a run that fails early, and the assertion after the loop then reports it.
            for (int i = 0; i < 3000 && !(sawStraight && sawCurve) && rig.Logic._GameState == Corvel.Play.GameState.InTheGame; i++)
            {
                frame.Clear();
                rig.Host.Step();
                // A curve's last frame adds the turn's end line after the key point line.
                frame.Remove(".............转弯后.................");
                if (frame.Exists(m => m.StartsWith(Straight, StringComparison.Ordinal)))
                {
                    AssertLines(StraightLines, frame);
                    // The logged index is compared with the player's index after the step, so the
                    // two must still agree once the frame is over.
                    Assert.Equal($"pointIndex---------------------------------{rig.Player.pointIndex}", frame[0]);
                    sawStraight = true;
                }
                else if (frame.Count > 3)
                {
                    // The guard of more than three lines makes index 3 valid, and shorter frames
                    // are passed over. Either turn direction is accepted, and the one found
                    // becomes part of the expected list.
                    string turn = frame[3];
                    Assert.Contains(turn, new[] { ".............右转弯.................", ".............左转弯................." });
                    AssertLines([.. StraightLines[..3], turn, .. CurveLines], frame);
                    sawCurve = true;
                }
            }
            Assert.True(sawStraight && sawCurve, "the run should cross straights and curves");
        }
        finally
        {
            DevLog.Enabled = was;
            ConsoleLog.MessageLogged -= Handler;
        }
    }

    [Fact]
    public void A_silent_log_writes_none_of_them()
    {
        bool was = DevLog.Enabled;
        int written = 0;
        void Handler(string message, string stack, LogType type) { if (message.StartsWith("[Normal]", StringComparison.Ordinal)) written++; }
        using var rig = new RunRig(level: 1);
        rig.Tap();
        ConsoleLog.MessageLogged += Handler;
        try
        {
            DevLog.Enabled = false;
            // The run was started by the tap above, so these 120 frames would write lines if the
            // switch were ignored.
            rig.Host.Step(120);
            Assert.Equal(0, written);
        }
        finally
        {
            DevLog.Enabled = was;
            ConsoleLog.MessageLogged -= Handler;
        }
    }

    /// <summary>
    /// Demands the same number of lines, then matches them by index, so a missing, extra or
    /// reordered line fails. On a wrong count the message shows the whole frame.
    /// </summary>
    private static void AssertLines(string[] expected, List<string> frame)
    {
        Assert.True(expected.Length == frame.Count, string.Join(" | ", frame));
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.StartsWith(expected[i], frame[i], StringComparison.Ordinal);
            // Every line but the turn's carries its value.
            if (!expected[i].Contains("转弯", StringComparison.Ordinal)) Assert.True(frame[i].Length > expected[i].Length, frame[i]);
        }
    }
}
