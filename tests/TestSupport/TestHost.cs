
namespace TestSupport;

/// <summary>
/// A headless engine over a fresh data directory (or one the test names and keeps), for one test: step it by
/// frames or seconds under the manual clock, drive it through <see cref="HeadlessHost.Input"/>, and dispose
/// of it at the end.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly TempDirectory? m_Data;

    /// <param name="dataDirectory">A data directory of the test's own, left in place; by default a fresh one removed at the end.</param>
    public TestHost(float frameStep = HeadlessHost.DefaultFrameStep, SystemLanguage language = SystemLanguage.English, string productName = "",
        string? dataDirectory = null)
    {
        if (dataDirectory is null) m_Data = new TempDirectory();
        DataDirectory = dataDirectory ?? m_Data!.Path;
        Host = new HeadlessHost(DataDirectory, frameStep, language, productName: productName);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public string DataDirectory { get; }

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);
    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Host.StepUntil(condition, maxFrames);

    /// <summary>Steps until the condition holds while worker threads get real time (see <see cref="WorkerSteps"/>).</summary>
    public bool StepUntilWithWorkers(Func<bool> condition, int timeoutMs = WorkerSteps.DefaultTimeoutMs) =>
        WorkerSteps.StepUntil(Host, condition, timeoutMs);

    public void Dispose()
    {
        Host.Dispose();
        m_Data?.Dispose();
    }
}
