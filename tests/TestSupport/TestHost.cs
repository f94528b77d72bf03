namespace TestSupport;

/// <summary>
/// A headless engine over a fresh data directory, for one test: step it by frames or seconds under the
/// manual clock, drive it through <see cref="HeadlessHost.Input"/>, and dispose of it at the end.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly TempDirectory m_Data = new();

    public TestHost(float frameStep = HeadlessHost.DefaultFrameStep, SystemLanguage language = SystemLanguage.English)
    {
        Host = new HeadlessHost(m_Data.Path, frameStep, language);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public string DataDirectory => m_Data.Path;

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);
    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Host.StepUntil(condition, maxFrames);

    /// <summary>
    /// Steps until the condition holds, sleeping a moment between frames so that worker threads (table
    /// loading, ad stand-ins, sockets) get real time; false when it still fails after the timeout.
    /// </summary>
    public bool StepUntilWithWorkers(Func<bool> condition, int timeoutMs = 10_000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > deadline) return false;
            Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose()
    {
        Host.Dispose();
        m_Data.Dispose();
    }
}
