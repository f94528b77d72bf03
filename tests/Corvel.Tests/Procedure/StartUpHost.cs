using Corvel.Audio;
using Corvel.Core;
using Corvel.Scenes;
using TestSupport;

namespace Corvel.Tests.Procedure;

/// <summary>
/// A headless start from the entry object with the shipped settings, a silent audio system on the engine's
/// clock, and optionally another built-in resources folder. Disposing ends the engine and clears every static.
/// </summary>
public sealed class StartUpHost : IDisposable
{
    public StartUpHost(float frameStep = HeadlessHost.DefaultFrameStep, SystemLanguage language = SystemLanguage.English,
        string? resourcesRoot = null, bool start = true, string[]? lockedBundles = null, bool devLog = false)
    {
        GameEntry.ResetRegistry();
        if (resourcesRoot is not null) BuiltInResources.RootDirectory = resourcesRoot;
        Host = new TestHost(frameStep, language);
        var settings = ParamsSettingsLoader.LoadDefault();
        settings.DevLog = devLog;
        ConsoleLog.MessageLogged += Capture;
        Entry = EntryScene.Compose(settings, ParamsSettings.DeviceGrade.High);
        if (lockedBundles is not null) Entry.LockedAssetBundle = lockedBundles;
        if (start) Host.Step();
    }

    public TestHost Host { get; }
    public GameEntry Entry { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Every console line since the host was made (workers log too).</summary>
    public List<string> Console
    {
        get
        {
            lock (m_Console) return [.. m_Console];
        }
    }

    public int Count(string line) => Console.Count(l => l.Contains(line, StringComparison.Ordinal));

    private readonly List<string> m_Console = new();

    private void Capture(string message, string stackTrace, LogType type)
    {
        lock (m_Console) m_Console.Add(message);
    }

    /// <summary>Steps until the condition holds, giving worker threads real time between frames.</summary>
    public bool StepUntil(Func<bool> condition, int timeoutMs = 10_000) => Host.StepUntilWithWorkers(condition, timeoutMs);

    /// <summary>Waits (in real time, without stepping) until the worker threads have set the condition.</summary>
    public static bool WaitFor(Func<bool> condition, int timeoutMs = 10_000) => SpinWait.SpinUntil(condition, timeoutMs);

    public void Dispose()
    {
        ConsoleLog.MessageLogged -= Capture;
        // Late indexing tasks would otherwise write the process-wide table indexes during the next test.
        GameEntry.DataTable?.WhenIndexed().Wait(10_000);
        Host.Dispose();
        GameEntry.ResetRegistry();
        BuiltInResources.RootDirectory = "";
        ProcedureGameLevel.EnterGame = null;
        AudioManager.IsOnSound = () => true;
    }
}
