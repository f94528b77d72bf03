using System.Collections.Concurrent;
using Platform.Sdk.Ads;
using Platform.Sdk.Analytics;

namespace Platform.Sdk;

/// <summary>
/// The desktop stand-ins for the outside SDKs (two ad networks, analytics and remote config), one set per
/// engine. Every callback they raise is queued here and delivered from the player loop, on the main thread,
/// whichever thread produced it.
/// </summary>
public sealed class SdkServices : IEngineSystem
{
    private readonly ConcurrentQueue<Action> m_MainThread = new();

    private SdkServices(Engine engine)
    {
        Engine = engine;
        Audience = new AudienceNetwork(this);
        MobileAds = new MobileAdsNetwork(this);
        Analytics = new AnalyticsService(this);
        RemoteConfig = new RemoteConfigService(this);
        Screen = new AdScreen(engine.Screen);
        engine.AddInputFilter(Screen);
    }

    /// <summary>The stand-ins of the running engine, registered with it on first use; a new engine gets a fresh set.</summary>
    public static SdkServices Current
    {
        get
        {
            var engine = Engine.Current;
            return engine.Systems.GetOrAdd(PlayerLoopPhase.Update, static e => new SdkServices(e));
        }
    }

    /// <summary>The stand-ins of the running engine if the game has used them yet; null otherwise.</summary>
    public static SdkServices? Existing => Engine.IsRunning ? Engine.Current.Systems.Get<SdkServices>() : null;

    public Engine Engine { get; }
    public AudienceNetwork Audience { get; }
    public MobileAdsNetwork MobileAds { get; }
    public AnalyticsService Analytics { get; }
    public RemoteConfigService RemoteConfig { get; }

    /// <summary>What the ads put on screen: the visible banners and the full-screen ad, if any.</summary>
    public AdScreen Screen { get; }

    /// <summary>Real seconds since the engine started; ads and fetches run on it, unaffected by the time scale.</summary>
    public double Now => Engine.Clock.RealtimeSinceStartup;

    /// <summary>Queues work for the main thread; safe from any thread.</summary>
    public void Post(Action action) => m_MainThread.Enqueue(action);

    void IEngineSystem.Step(float deltaTime) => Pump();

    /// <summary>One step from the player loop: delivers queued callbacks, then advances loads and shown ads.</summary>
    internal void Pump()
    {
        // Only what was queued before this pass runs now; callbacks queued by callbacks wait for the next frame.
        int count = m_MainThread.Count;
        for (int i = 0; i < count && m_MainThread.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
            }
        }
        double now = Now;
        Audience.Tick(now);
        MobileAds.Tick(now);
    }
}
