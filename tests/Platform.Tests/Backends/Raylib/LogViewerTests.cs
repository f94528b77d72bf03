using TestSupport;
namespace Platform.Tests.Backends.Raylib;

public class LogViewerTests
{
    [Fact]
    public void The_viewer_keeps_the_latest_messages_from_any_thread_and_stops_listening_when_disposed()
    {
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

    // raylib's own font draws every glyph it lacks as "?": a Chinese line drawn with it looks like a line of "?".
    [WindowFact]
    public void Chinese_messages_are_drawn_in_Chinese_not_as_question_marks()
    {
        using var dir = new TempDirectory();
        var shot = dir.File("viewer.png");
        bool echo = ConsoleLog.Echo;
        ConsoleLog.Echo = false;
        try
        {
            using var host = new WindowHost(dir.Path, SystemLanguage.English, audio: new SilentAudioOutput());
            host.LogViewer.Visible = true;
            int before = host.LogViewer.MessageCount;
            ConsoleLog.Log("漢字漢字漢字漢字");
            ConsoleLog.Log("????????");
            Assert.Equal(before + 2, host.LogViewer.MessageCount);
            host.Run(maxFrames: 2, screenshotPath: shot);

            // Rows of 15-pixel text, 19 pixels apart, below the stats line.
            var picture = Picture.Load(shot);
            int chinese = 27 + 19 * before, marks = chinese + 19;
            int differ = 0, ink = 0;
            for (int y = 0; y < 16; y++)
                for (int x = 8; x < 200; x++)
                {
                    var a = picture[x, chinese + y];
                    var b = picture[x, marks + y];
                    if (a.R > 128) ink++;
                    if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 96) differ++;
                }
            Assert.True(ink > 40, $"no text was drawn ({ink} light pixels)");
            // The two lines of raylib's "?" differ in about 120 pixels of rounding; Chinese glyphs in several hundred.
            Assert.True(differ > 400, $"the Chinese line looks like the line of question marks ({differ} pixels differ)");
        }
        finally
        {
            ConsoleLog.Echo = echo;
        }
    }
}
