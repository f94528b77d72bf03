using Platform.Audio;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Input;
using Raylib_cs;

namespace Platform.Backends.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Runs the engine in a resizable raylib window under the wall clock. Losing focus or minimising pauses the
/// game; closing the window ends the loop with the quit notification.
/// </summary>
public sealed class WindowHost : Host
{
    private readonly RaylibRenderer m_Renderer = new();
    private readonly LogViewer m_LogViewer = new();
    private readonly UiOverlay m_UiOverlay = new();
    private readonly AdOverlay m_AdOverlay = new();
    private readonly ManualClock? m_SteppedClock;
    private readonly float m_FrameStep;
    private int m_AppliedFrameRate = -1;
    private bool m_Closed;

    /// <param name="fixedFrameStep">When set, every frame advances the clock by exactly this many seconds instead of
    /// the wall clock, so that what a window test sees does not depend on how fast the machine draws.</param>
    /// <param name="input">Where input comes from instead of the window's mouse and keyboard (a script, a bot).</param>
    /// <param name="audio">Where sound goes instead of the sound card (tests keep quiet); without a sound card it is silent.</param>
    /// <param name="productName">The application's name: the window's title unless <paramref name="title"/> is given.</param>
    public WindowHost(string dataDirectory, SystemLanguage? language = null, int width = 540, int height = 960, float? fixedFrameStep = null,
        IInputSource? input = null, IAudioOutput? audio = null, string productName = "", string? title = null)
    {
        if (fixedFrameStep is { } step)
        {
            if (!(step > 0f)) throw new ArgumentOutOfRangeException(nameof(fixedFrameStep), step, "A frame must last some time.");
            m_SteppedClock = new ManualClock();
            m_FrameStep = step;
        }
        EnsureDisplay();
        RaylibTraceLog.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: under a software renderer (Xvfb, CI) it doubles the cost of a frame, and the
        // flat casual look hardly needs it.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        long logMark = RaylibTraceLog.Mark;
        Raylib.InitWindow(width, height, title ?? productName);
        if (!Raylib.IsWindowReady())
        {
            string why = RaylibTraceLog.Since(logMark);
            throw new InvalidOperationException("The window could not be opened: is a display available (try xvfb-run -a)?"
                + (why.Length > 0 ? " " + why : ""));
        }
        GlDriverPin.PinLoadedDrivers();
        Raylib.SetExitKey(KeyboardKey.Null);   // Escape is the game's back key, not a quit key
        // Over the cameras: the UI canvases, then the ads drawn by the ad network stand-ins, then the log viewer.
        m_Renderer.AddOverlay(m_UiOverlay);
        m_Renderer.AddOverlay(m_AdOverlay);
        m_Renderer.AddOverlay(m_LogViewer);
        CreateEngine(new EngineOptions
        {
            Clock = m_SteppedClock is null ? new RealClock() : m_SteppedClock,
            Input = input ?? new WindowInputSource(),
            Renderer = m_Renderer,
            AudioOutput = audio ?? RaylibAudioOutput.TryOpen(),
            DataDirectory = dataDirectory,
            Language = language,
            ProductName = productName,
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
        });
    }

    public RaylibRenderer Renderer => m_Renderer;

    /// <summary>The debugging overlay (F1 or backquote).</summary>
    public LogViewer LogViewer => m_LogViewer;

    /// <summary>Where <see cref="Host.Run(int)"/> writes a picture of the last frame drawn (a PNG), or null for none.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Runs until the window closes, the game quits or <paramref name="maxFrames"/> have run (0: no limit),
    /// and writes the last frame drawn to <paramref name="screenshotPath"/> when one is given.</summary>
    public int Run(int maxFrames, string? screenshotPath)
    {
        var previous = ScreenshotPath;
        ScreenshotPath = screenshotPath;
        try
        {
            return Run(maxFrames);
        }
        finally
        {
            ScreenshotPath = previous;
        }
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (!disposing || m_Closed) return;
        m_Closed = true;
        m_UiOverlay.Dispose();
        m_LogViewer.Dispose();
        m_Renderer.Dispose();
        Raylib.CloseWindow();
    }

    protected override bool CloseRequested => Raylib.WindowShouldClose();

    protected override void BeginFrame()
    {
        ApplyWindowState();
        m_SteppedClock?.Advance(m_FrameStep);
    }

    protected override void OnRunFrame(int frame, int maxFrames)
    {
        if (ScreenshotPath is not null && maxFrames > 0 && frame == maxFrames - 1)
            m_Renderer.RequestScreenshot(ScreenshotPath);
    }

    protected override void OnRunEnded(int frames, int maxFrames)
    {
        if (ScreenshotPath is not null && (maxFrames <= 0 || frames < maxFrames))
        {
            // The loop ended early (window closed or quit): keep the promise of a picture of the last frame.
            m_Renderer.RequestScreenshot(ScreenshotPath);
            m_Renderer.Render(Engine);
        }
    }

    /// <summary>
    /// raylib crashes when its window system cannot start, so look for a display first and say what to do.
    /// </summary>
    private static void EnsureDisplay()
    {
        if (!OperatingSystem.IsLinux()) return;
        var problem = DisplayCheck.Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (problem is not null) throw new InvalidOperationException(problem);
    }

    private void ApplyWindowState()
    {
        if (Raylib.IsWindowResized())
            Engine.Screen.Resize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        bool paused = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
        Engine.NotifyPause(paused);
        int rate = Time.TargetFrameRate;
        if (rate != m_AppliedFrameRate)
        {
            Raylib.SetTargetFPS(rate);
            m_AppliedFrameRate = rate;
        }
    }
}
