using Corvel.Core;
using Corvel.Scenes;
using TestSupport;

namespace Corvel.Tests.Core;

/// <summary>
/// A headless engine with the entry object composed from the shipped settings. The first frame starts the
/// managers. Disposing ends the engine (which destroys the entry) and clears the registry.
/// </summary>
public sealed class EntryHost : IDisposable
{
    public EntryHost(bool start = true, ParamsSettings? settings = null)
    {
        GameEntry.ResetRegistry();
        Host = new TestHost();
        Entry = EntryScene.Compose(settings ?? ParamsSettingsLoader.LoadDefault(), ParamsSettings.DeviceGrade.High);
        if (start)
            Host.Step();
    }

    public TestHost Host { get; }
    public GameEntry Entry { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
        GameEntry.ResetRegistry();
    }
}
