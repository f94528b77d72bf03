/*
 * Opens a real window for three frames and checks that the screenshot has the window's size and
 * more than one colour.
 */
using Platform.Core;
using Platform.Rendering;
using Raylib_cs;
using TestSupport;

namespace Platform.Tests.Rendering;

public class WindowTests
{
    [WindowFact]
    public void The_window_draws_a_frame_that_a_screenshot_captures()
    {
        using var dir = new TempDirectory();
        var shot = dir.File("frame.png");
        int frames;
        // The inner scope disposes the host before the checks below, which expect the engine to
        // have stopped running.
        using (var host = new WindowHost(dir.Path, SystemLanguage.English))
        {
            Assert.Equal((540, 960), (host.Engine.Screen.Width, host.Engine.Screen.Height));
            frames = host.Run(maxFrames: 3, screenshotPath: shot);
        }
        Assert.Equal(3, frames);
        Assert.False(Engine.IsRunning);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            var colours = new HashSet<(byte, byte, byte)>();
            // Reads every fourth pixel across and every eighth down, 135 * 120 = 16,200 samples,
            // which keeps the scan short.
            for (int y = 0; y < image.Height; y += 8)
                for (int x = 0; x < image.Width; x += 4)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            Assert.True(colours.Count > 1, "the screenshot is a single colour");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
