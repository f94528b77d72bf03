using Platform.Input;

namespace Platform.Core;

/// <summary>
/// Runs the engine without a window under a manual clock and scripted input: each <see cref="Step"/>
/// advances the clock by <see cref="FrameStep"/> and runs one frame, so timings in tests are exact.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameStep = 1f / 60f;

    public HeadlessHost(string dataDirectory, float frameStep = DefaultFrameStep, SystemLanguage? language = null,
        int screenWidth = 540, int screenHeight = 960, IFrameRenderer? renderer = null)
    {
        if (!(frameStep > 0f))
            throw new ArgumentOutOfRangeException(nameof(frameStep), frameStep, "A frame must last some time.");
        FrameStep = frameStep;
        Clock = new ManualClock();
        Input = new ScriptedInputSource();
        Engine = new Engine(new EngineOptions
        {
            Clock = Clock,
            Input = Input,
            Renderer = renderer,
            DataDirectory = dataDirectory,
            Language = language ?? SystemLanguage.English,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
    }

    public Engine Engine { get; }
    public ManualClock Clock { get; }
    public ScriptedInputSource Input { get; }
    public float FrameStep { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(FrameStep);
            Engine.RunFrame();
        }
    }

    /// <summary>Runs as many frames as cover <paramref name="seconds"/> of real time.</summary>
    public void StepSeconds(float seconds) => Step((int)Math.Ceiling(seconds / FrameStep - 1e-6));

    /// <summary>Steps until the condition holds (checked after each frame); false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs frames until the game asks to quit or <paramref name="maxFrames"/> have run (0: no limit).</summary>
    public int Run(int maxFrames)
    {
        int frames = 0;
        while (!Engine.QuitRequested && (maxFrames <= 0 || frames < maxFrames))
        {
            Step();
            frames++;
        }
        return frames;
    }

    public void Dispose() => Engine.Dispose();
}
