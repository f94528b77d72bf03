
namespace TestSupport;

/// <summary>
/// A headless engine over a fresh data directory, for one test: step it by frames or seconds under the
/// manual clock, drive it through <see cref="HeadlessHost.Input"/>, and dispose of it at the end.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly TempDirectory m_Data = new();

    public TestHost(float frameStep = HeadlessHost.DefaultFrameStep, SystemLanguage language = SystemLanguage.English, string productName = "")
    {
        Host = new HeadlessHost(m_Data.Path, frameStep, language, productName: productName);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public string DataDirectory => m_Data.Path;

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);
    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Host.StepUntil(condition, maxFrames);

    /// <summary>Steps until the condition holds while worker threads get real time (see <see cref="WorkerSteps"/>).</summary>
    public bool StepUntilWithWorkers(Func<bool> condition, int timeoutMs = WorkerSteps.DefaultTimeoutMs) =>
        WorkerSteps.StepUntil(Host, condition, timeoutMs);

    public void Dispose()
    {
        Host.Dispose();
        m_Data.Dispose();
    }
}
