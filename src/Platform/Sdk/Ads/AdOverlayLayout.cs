namespace Platform.Sdk.Ads;

/// <summary>Where the ads sit in the window; shared by the drawing and the pointer handling.</summary>
public static class AdOverlayLayout
{
    /// <summary>The banner strip along the bottom edge: 50 pixels at the reference height of 960, scaled.</summary>
    public static AdRect BannerStrip(int width, int height)
    {
        float h = MathF.Max(40f, height * 50f / 960f);
        return new AdRect(0, height - h, width, h);
    }

    /// <summary>The close button in the top right corner of a full-screen ad.</summary>
    public static AdRect CloseButton(int width, int height)
    {
        float size = MathF.Max(36f, MathF.Min(width, height) * 0.1f);
        float margin = size * 0.4f;
        return new AdRect(width - size - margin, margin, size, size);
    }
}
