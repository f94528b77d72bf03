namespace Platform.Sdk.Ads;

/// <summary>A banner view of the audience network.</summary>
public sealed class AudienceAdView : SimulatedAd
{
    public AudienceAdView(string placementId, int height)
        : base(SdkServices.Current.Audience, AdKind.Banner, placementId)
    {
        Height = height;
    }

    public int Height { get; }
    public AdPosition Position { get; private set; } = AdPosition.Bottom;

    /// <summary>The scene object whose life the view's callbacks follow; recorded only.</summary>
    public SceneObject? Owner { get; private set; }

    public event Action? Loaded;
    public event Action<string>? LoadFailed;
    public event Action? Impression;
    public event Action? Clicked;

    public void Register(SceneObject owner) => Owner = owner;

    public void LoadAd() => BeginLoad();

    public bool IsValid() => State is AdState.Loaded;

    /// <summary>Shows the view; false when it has no ad.</summary>
    public bool Show(AdPosition position)
    {
        Position = position;
        if (!HasAd) return false;
        SetVisible(true);
        return true;
    }

    public void Dispose() => DestroyCore();

    protected override void OnLoaded() => Loaded?.Invoke();
    protected override void OnLoadFailed(string error) => LoadFailed?.Invoke(error);
    protected override void OnImpression() => Impression?.Invoke();
    protected override void OnClicked() => Clicked?.Invoke();
}
