namespace Corvel.Core;

/// <summary>
/// A headless run steps frames under a manual clock far faster than real time, so work on worker threads or
/// the network (the table loads, the version check) would take hundreds of frames, and a different number on
/// every machine. While a procedure waits on such work, a headless frame waits for it to end: the start then
/// takes the same frames on every machine and under any load, and so does everything after it (the level
/// begins at the same game time, and what turns with game time, such as the crystals, meets the runner the
/// same way). Under a real clock nothing waits.
/// </summary>
internal static class HeadlessPacing
{
    /// <summary>
    /// The longest one frame waits. The work it waits on ends well within it: its own timeouts (the version
    /// check's, a request's) are shorter, so this only keeps a stuck worker from hanging the run.
    /// </summary>
    public const int FrameWaitMs = 30_000;

    /// <summary>In a headless run, waits up to <see cref="FrameWaitMs"/> for <paramref name="done"/>.</summary>
    public static void WaitFor(Func<bool> done)
    {
        if (Platform.SceneGraph.Engine.IsRunning && Platform.SceneGraph.Engine.Current.Clock.IsManual && !done())
            SpinWait.SpinUntil(done, FrameWaitMs);
    }
}
