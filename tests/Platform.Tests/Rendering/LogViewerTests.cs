/*
 * Floods the static ConsoleLog to check that a LogViewer counts what is logged, stops counting at
 * its capacity, hears other threads and goes quiet once disposed.
 */
namespace Platform.Tests.Rendering;

public class LogViewerTests
{
    [Fact]
    public void The_viewer_keeps_the_latest_messages_from_any_thread_and_stops_listening_when_disposed()
    {
        // Echo is static, so the old value is kept for the finally to put back.
        bool echo = ConsoleLog.Echo;
        ConsoleLog.Echo = false;
        try
        {
            var viewer = new LogViewer();
            for (int i = 0; i < LogViewer.Capacity + 50; i++)
                ConsoleLog.Log($"message {i}");
            Assert.Equal(LogViewer.Capacity, viewer.MessageCount);

            using var viewer2 = new LogViewer();
            var worker = new Thread(() => ConsoleLog.LogWarning("from a worker"));
            worker.Start();
            worker.Join();
            // This viewer was made after the flood, so it counts the worker's warning alone.
            Assert.Equal(1, viewer2.MessageCount);

            viewer.Dispose();
            ConsoleLog.LogError("after dispose");
            Assert.Equal(LogViewer.Capacity, viewer.MessageCount);
            Assert.Equal(2, viewer2.MessageCount);
            Assert.False(viewer2.Visible);   // hidden until toggled: it never gets in the game's way
        }
        finally
        {
            ConsoleLog.Echo = echo;
        }
    }
}
