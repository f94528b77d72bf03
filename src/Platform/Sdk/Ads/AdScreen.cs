using System.Numerics;
using Platform.Core;
using Platform.Input;

namespace Platform.Sdk.Ads;

/// <summary>
/// What the ads currently put on the window: visible banners (drawn as a strip at the bottom) and at most one
/// full-screen ad. It also turns pointer presses on the ads into clicks and the close button into a close.
/// </summary>
public sealed class AdScreen
{
    private readonly List<SimulatedAd> m_Banners = new();

    public SimulatedAd? FullScreen { get; private set; }

    /// <summary>True while a full-screen ad covers the game: the game's own pointer handling should stand still.</summary>
    public bool CoversGame => FullScreen is not null;

    /// <summary>The banner drawn at the bottom: the last one made visible that has an ad.</summary>
    public SimulatedAd? Banner
    {
        get
        {
            for (int i = m_Banners.Count - 1; i >= 0; i--)
                if (m_Banners[i].HasAd) return m_Banners[i];
            return null;
        }
    }

    internal void Present(SimulatedAd ad)
    {
        // A second full-screen ad replaces the first on screen; the first still ends on its own clock.
        FullScreen = ad;
    }

    internal void SetBanner(SimulatedAd ad, bool visible)
    {
        m_Banners.Remove(ad);
        if (visible) m_Banners.Add(ad);
    }

    internal void Remove(SimulatedAd ad)
    {
        m_Banners.Remove(ad);
        if (FullScreen == ad) FullScreen = null;
    }

    internal void HandlePointer(InputState input, ScreenInfo screen)
    {
        if (!input.PointerDown) return;
        // Pointer y counts from the bottom of the window; the layout counts from the top.
        var p = new Vector2(input.PointerPosition.X, screen.Height - input.PointerPosition.Y);
        if (FullScreen is { } full)
        {
            if (AdOverlayLayout.CloseButton(screen.Width, screen.Height).Contains(p)) full.Close();
            else full.Click();
        }
        else if (Banner is { } banner && AdOverlayLayout.BannerStrip(screen.Width, screen.Height).Contains(p))
        {
            banner.Click();
        }
    }
}
