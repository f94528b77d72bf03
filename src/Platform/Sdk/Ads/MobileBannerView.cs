namespace Platform.Sdk.Ads;

/// <summary>A banner view of the mobile-ads network; it stays hidden until shown.</summary>
public sealed class MobileBannerView : MobileAd
{
    public MobileBannerView(string placementId, int width, int height, AdPosition position)
        : base(AdKind.Banner, placementId)
    {
        Width = width;
        Height = height;
        Position = position;
    }

    public int Width { get; }
    public int Height { get; }
    public AdPosition Position { get; }

    public void Show() => SetVisible(true);

    public void Hide() => SetVisible(false);
}
