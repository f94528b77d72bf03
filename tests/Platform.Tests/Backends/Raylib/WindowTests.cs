/*
 * Runs real windows through WindowHost and checks what can be seen from outside them: the frame
 * count, a saved screenshot, the libraries mapped into the process and the pointer state. Window
 * hosts here get a temporary directory for their data and a silent audio output. Disposing the
 * host ends its engine, so the first test closes the host before it looks at the results and keeps
 * the frame count in a local declared outside that scope.
 */
using System.Numerics;
using TestSupport;

namespace Platform.Tests.Backends.Raylib;

public class WindowTests
{
    [WindowFact]
    public void The_window_draws_a_frame_that_a_screenshot_captures()
    {
        using var dir = new TempDirectory();
        var shot = dir.File("frame.png");
        int frames;
        using (var host = new WindowHost(dir.Path, SystemLanguage.English, audio: new SilentAudioOutput()))
        {
            Assert.Equal((540, 960), (host.Engine.Screen.Width, host.Engine.Screen.Height));
            frames = host.Run(maxFrames: 3, screenshotPath: shot);
        }
        Assert.Equal(3, frames);
        Assert.False(Engine.IsRunning);

        var image = Picture.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        // Sampling one row in 8 and one column in 4 reads 120 x 135 = 16,200 pixels, enough to
        // tell a drawn frame from a blank one.
        for (int y = 0; y < image.Height; y += 8)
            for (int x = 0; x < image.Width; x += 4)
            {
                var c = image.Pixel(x, y);
                colours.Add((c.R, c.G, c.B));
            }
        Assert.True(colours.Count > 1, "the screenshot is a single colour");
    }

    // Threads that drew keep hooks into the driver until they end: it must outlive the window.
    [WindowFact]
    public void The_graphics_driver_stays_loaded_after_its_window_closes()
    {
        using var dir = new TempDirectory();
        var drawer = new Thread(() =>
        {
            using var host = new WindowHost(dir.Path, SystemLanguage.English, audio: new SilentAudioOutput());
            host.Run(maxFrames: 2);
        });
        drawer.Start();
        // The map is read only after the drawing thread has ended, so its exit hooks have already
        // run; the 30-second limit turns a hung window into a failure.
        Assert.True(drawer.Join(30_000), "the window thread did not end");
        Assert.Contains(File.ReadLines("/proc/self/maps"), line => line.Contains("/dri/", StringComparison.Ordinal) || line.Contains("libgallium", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_window_given_a_script_reads_its_pointer_from_the_script()
    {
        using var dir = new TempDirectory();
        var script = new ScriptedInputSource();
        script.PressAt(2, new Vector2(120f, 300f));
        script.MoveAt(3, new Vector2(180f, 300f));
        using var host = new WindowHost(dir.Path, SystemLanguage.English, input: script, audio: new SilentAudioOutput());
        var seen = host.Engine.Input;
        var frames = new List<(bool Down, bool Held, float X)>();
        for (int i = 0; i < 3; i++)
        {
            host.Engine.RunFrame();
            frames.Add((seen.PointerDown, seen.PointerHeld, seen.PointerPosition.X));
        }
        // Script frames count from 1, so the press at 2 shows in the second entry. Down lasts one
        // frame while Held goes on.
        Assert.Equal([(false, false, 0f), (true, true, 120f), (false, true, 180f)], frames);
    }
}
