namespace Platform.Sdk.Ads;

/// <summary>
/// One ad object of a stand-in network: it loads after the network's latency with the drawn outcome, is
/// shown (banners: made visible; full-screen ads: put on the ad screen for their duration) and reports
/// through the hooks below. Every hook reaches the subclass from the main-thread queue, never from inside
/// the call that caused it, and not at all once the object is destroyed.
/// </summary>
public abstract class SimulatedAd
{
    private double m_LoadDue;
    private bool m_LoadFills;
    private AdShowOutcome m_Outcome;
    private bool m_Rewarded;

    private protected SimulatedAd(AdNetwork network, AdKind kind, string placementId)
    {
        ArgumentNullException.ThrowIfNull(network);
        if (string.IsNullOrEmpty(placementId))
            throw new ArgumentException("An ad needs a placement id.", nameof(placementId));
        Network = network;
        Kind = kind;
        PlacementId = placementId;
        network.Track(this);
    }

    public AdNetwork Network { get; }
    public AdKind Kind { get; }
    public string PlacementId { get; }
    public AdState State { get; private set; }

    /// <summary>Banners: whether the game asked for the view to be shown.</summary>
    public bool Visible { get; private set; }

    /// <summary>Full-screen ads: real time the show began, and how long it runs.</summary>
    public double ShowStartedAt { get; private set; }
    public float Duration => Network.DurationOf(Kind);

    public bool HasAd => State is AdState.Loaded or AdState.Showing;

    /// <summary>Seconds left of a shown full-screen ad.</summary>
    public float RemainingSeconds => State == AdState.Showing
        ? (float)Math.Max(0, ShowStartedAt + Duration - Network.Services.Now)
        : 0f;

    public override string ToString() => $"{Network.Name} {Kind} {PlacementId} ({State})";

    protected void BeginLoad()
    {
        ObjectDisposedException.ThrowIf(State == AdState.Destroyed, this);
        if (State is AdState.Loading or AdState.Showing) return;
        State = AdState.Loading;
        m_LoadFills = Network.NextLoadFills();
        m_LoadDue = Network.Services.Now + Network.Settings.LoadLatency;
    }

    /// <summary>Starts a full-screen show; false when nothing is loaded.</summary>
    protected bool BeginShow()
    {
        if (State != AdState.Loaded || Kind == AdKind.Banner) return false;
        m_Outcome = Network.NextShowOutcome();
        if (m_Outcome == AdShowOutcome.FailToShow)
        {
            State = AdState.Empty;
            Raise(() => OnShowFailed("Ad failed to show"));
            return true;
        }
        State = AdState.Showing;
        m_Rewarded = false;
        ShowStartedAt = Network.Services.Now;
        Network.Services.Screen.Present(this);
        Raise(OnImpression);
        if (m_Outcome == AdShowOutcome.ClickThenComplete)
            Raise(OnClicked);
        return true;
    }

    protected void SetVisible(bool visible)
    {
        if (Kind != AdKind.Banner || State == AdState.Destroyed) return;
        bool wasShowing = Visible && HasAd;
        Visible = visible;
        Network.Services.Screen.SetBanner(this, visible);
        if (!wasShowing && Visible && HasAd) Raise(OnImpression);
    }

    protected void DestroyCore()
    {
        if (State == AdState.Destroyed) return;
        Network.Services.Screen.Remove(this);
        State = AdState.Destroyed;
        Visible = false;
        Network.Forget(this);
    }

    /// <summary>The close button: ends a shown full-screen ad now; a rewarded video not yet finished pays nothing.</summary>
    public void Close()
    {
        if (State != AdState.Showing) return;
        Finish();
    }

    /// <summary>The viewer clicks the ad (a banner strip or a shown full-screen ad).</summary>
    public void Click()
    {
        if (State == AdState.Showing || (Kind == AdKind.Banner && Visible && HasAd))
            Raise(OnClicked);
    }

    internal void Tick(double now)
    {
        if (State == AdState.Loading && now >= m_LoadDue)
        {
            if (m_LoadFills)
            {
                State = AdState.Loaded;
                Raise(OnLoaded);
                if (Kind == AdKind.Banner && Visible) Raise(OnImpression);
            }
            else
            {
                State = AdState.Empty;
                Raise(() => OnLoadFailed("No fill"));
            }
        }
        else if (State == AdState.Showing)
        {
            double elapsed = now - ShowStartedAt;
            if (m_Outcome == AdShowOutcome.CloseEarly && elapsed >= Duration / 2)
                Finish();
            else if (elapsed >= Duration)
            {
                if (Kind == AdKind.Rewarded && !m_Rewarded)
                {
                    m_Rewarded = true;
                    Raise(OnRewardEarned);
                }
                Finish();
            }
        }
    }

    private void Finish()
    {
        State = AdState.Empty;
        Network.Services.Screen.Remove(this);
        Raise(OnClosed);
    }

    private void Raise(Action hook) => Network.Services.Post(() =>
    {
        if (State != AdState.Destroyed) hook();
    });

    protected virtual void OnLoaded() { }
    protected virtual void OnLoadFailed(string error) { }
    protected virtual void OnImpression() { }
    protected virtual void OnClicked() { }
    protected virtual void OnRewardEarned() { }
    protected virtual void OnClosed() { }
    protected virtual void OnShowFailed(string error) { }
}
