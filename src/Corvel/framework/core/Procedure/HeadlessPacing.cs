namespace Corvel.Core;

/// <summary>
/// A headless run steps frames under a manual clock far faster than real time, so work on worker threads or
/// the network (the table loads, the version check) would take hundreds of frames, and a different number on
/// every machine. While a procedure waits on such work, each of its frames gives the workers a moment of real
/// time instead: the start takes a few frames whatever the machine's speed. Under a real clock nothing waits.
/// </summary>
internal static class HeadlessPacing
{
    /// <summary>The longest a frame waits: the work usually ends well within it.</summary>
    public const int FrameWaitMs = 20;

    /// <summary>In a headless run, waits up to <see cref="FrameWaitMs"/> for <paramref name="done"/>.</summary>
    public static void WaitFor(Func<bool> done)
    {
        if (Platform.SceneGraph.Engine.IsRunning && Platform.SceneGraph.Engine.Current.Clock.IsManual && !done())
            SpinWait.SpinUntil(done, FrameWaitMs);
    }
}
