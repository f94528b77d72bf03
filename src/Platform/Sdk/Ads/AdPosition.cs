namespace Platform.Sdk.Ads;

/// <summary>Where a banner sits; the stand-ins draw every banner at the bottom.</summary>
public enum AdPosition
{
    Bottom,
    Top,
}
