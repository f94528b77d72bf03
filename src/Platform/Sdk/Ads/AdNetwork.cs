namespace Platform.Sdk.Ads;

/// <summary>
/// What the two stand-in networks share: their settings, the draws for fill and show outcomes (with a
/// queue of scripted outcomes that tests fill first), the live ad objects that are stepped every frame,
/// and a record of what the game configured.
/// </summary>
public abstract class AdNetwork
{
    private readonly List<SimulatedAd> m_Ads = new();
    private readonly List<SimulatedAd> m_Ticking = new();
    private readonly Queue<bool> m_ScriptedLoads = new();
    private readonly Queue<AdShowOutcome> m_ScriptedShows = new();
    private readonly List<string> m_TestDevices = new();
    private Random m_Random = new(1);

    private protected AdNetwork(SdkServices services, string name)
    {
        Services = services;
        Name = name;
    }

    public SdkServices Services { get; }
    public string Name { get; }
    public AdNetworkSettings Settings { get; private set; } = new();
    public bool IsInitialized { get; protected set; }
    public IReadOnlyList<string> TestDevices => m_TestDevices;

    /// <summary>Loads started since the engine started, for tests.</summary>
    public int LoadsStarted { get; private set; }

    /// <summary>The ad objects created and not destroyed.</summary>
    public IReadOnlyList<SimulatedAd> Ads => m_Ads;

    public void Configure(AdNetworkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate(Name);
        Settings = settings;
        m_Random = new Random(settings.Seed);
    }

    /// <summary>Test hook: the next loads fill (true) or fail (false) in this order, before any draw.</summary>
    public void ScriptLoads(params bool[] fills)
    {
        foreach (bool fill in fills) m_ScriptedLoads.Enqueue(fill);
    }

    /// <summary>Test hook: the next shows end in these ways, in this order.</summary>
    public void ScriptShows(params AdShowOutcome[] outcomes)
    {
        foreach (var outcome in outcomes) m_ScriptedShows.Enqueue(outcome);
    }

    protected void AddTestDevicesCore(IEnumerable<string> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        m_TestDevices.AddRange(ids);
    }

    internal void Track(SimulatedAd ad)
    {
        if (!m_Ads.Contains(ad)) m_Ads.Add(ad);
    }

    internal void Forget(SimulatedAd ad) => m_Ads.Remove(ad);

    internal bool NextLoadFills()
    {
        LoadsStarted++;
        if (m_ScriptedLoads.TryDequeue(out bool scripted)) return scripted;
        if (Settings.FailAllLoads) return false;
        return m_Random.NextDouble() < Settings.FillRate;
    }

    internal AdShowOutcome NextShowOutcome()
    {
        if (m_ScriptedShows.TryDequeue(out var scripted)) return scripted;
        return m_Random.NextDouble() < Settings.ShowFailureRate ? AdShowOutcome.FailToShow : AdShowOutcome.Complete;
    }

    internal float DurationOf(AdKind kind) =>
        kind == AdKind.Rewarded ? Settings.RewardedSeconds : Settings.InterstitialSeconds;

    internal void Tick(double now)
    {
        // Callbacks may create or destroy ads; step a snapshot (kept in one reused list: this runs every frame).
        m_Ticking.Clear();
        m_Ticking.AddRange(m_Ads);
        foreach (var ad in m_Ticking)
            ad.Tick(now);
        m_Ticking.Clear();
    }
}
