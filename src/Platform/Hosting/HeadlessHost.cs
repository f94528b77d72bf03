using Platform.Input;

namespace Platform.Hosting;

/// <summary>
/// Runs the engine without a window under a manual clock and scripted input: each <see cref="Host.Step"/>
/// advances the clock by <see cref="FrameStep"/> and runs one frame, so timings in tests are exact.
/// </summary>
public sealed class HeadlessHost : Host
{
    public const float DefaultFrameStep = 1f / 60f;

    public HeadlessHost(string dataDirectory, float frameStep = DefaultFrameStep, SystemLanguage? language = null,
        int screenWidth = 540, int screenHeight = 960, IFrameRenderer? renderer = null, string productName = "")
    {
        if (!(frameStep > 0f))
            throw new ArgumentOutOfRangeException(nameof(frameStep), frameStep, "A frame must last some time.");
        FrameStep = frameStep;
        Clock = new ManualClock();
        Input = new ScriptedInputSource();
        CreateEngine(new EngineOptions
        {
            Clock = Clock,
            Input = Input,
            Renderer = renderer,
            DataDirectory = dataDirectory,
            Language = language ?? SystemLanguage.English,
            ProductName = productName,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
    }

    public ManualClock Clock { get; }
    public ScriptedInputSource Input { get; }
    public float FrameStep { get; set; }

    /// <summary>Runs as many frames as cover <paramref name="seconds"/> of real time.</summary>
    public void StepSeconds(float seconds) => Step((int)Math.Ceiling(seconds / FrameStep - 1e-6));

    protected override void BeginFrame() => Clock.Advance(FrameStep);
}
